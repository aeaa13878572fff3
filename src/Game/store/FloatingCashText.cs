using System.Numerics;
using Engine;

/// <summary>
/// The floating "$" amount over a cash fixture: it pops up in 0.25 s, rises to a local height of 0.75 over
/// 1 s and fades in its last 0.25 s, then is destroyed.
/// </summary>
internal static class FloatingCashText
{
    private const float PopDuration = 0.25f;
    private const float RiseHeight = 0.75f;
    private const float RiseDuration = 1f;
    private const float FadeDuration = 0.25f;
    private const float FadeDelay = 0.75f;

    public static void Play(TextLabel? prefab, Transform? slot, int amount)
    {
        if (prefab == null) return;
        var text = EngineObject.Instantiate(prefab, slot);
        text.text = "$" + NumberFormatter.Format(amount);
        var t = text.transform;
        t.localScale = Vector3.Zero;
        var sequence = new Sequence();
        sequence.Join(t.ScaleTo(Vector3.One, PopDuration));
        sequence.Join(t.LocalMoveYTo(RiseHeight, RiseDuration).WithEase(Ease.Linear));
        sequence.Join(Tweens.To(() => text.color.a, a => text.color = text.color.WithAlpha(a), 0f, FadeDuration).WithDelay(FadeDelay).WithTarget(text.gameObject));
        sequence.OnComplete(() => EngineObject.Destroy(text.gameObject));
        sequence.Play();
    }
}
