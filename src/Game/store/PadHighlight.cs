using System.Numerics;
using Engine;

/// <summary>
/// The price pad's highlight shared by every pad, sellable or not: a 0.25 s scale of its background under the
/// image's id, restarted on every call so a worker standing on the pad keeps it grown.
/// </summary>
internal static class PadHighlight
{
    private const float HighlightScale = 1.125f;
    private const float HighlightDuration = 0.25f;

    public static void Play(Image? background, bool state)
    {
        if (background == null) return;
        int id = background.GetInstanceID();
        if (Tweens.IsTweening(id)) Tweens.Kill(id);
        float s = state ? HighlightScale : 1f;
        var sequence = new Sequence();
        sequence.Join(background.transform.ScaleTo(new Vector3(s, s, s), HighlightDuration));
        sequence.WithId(id);
        sequence.Play();
    }
}
