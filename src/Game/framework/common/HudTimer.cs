using Engine;

namespace MERIDAX;

/// <summary>The radial timer over a worker's head while it takes a box: a fill that climbs to full, shown while it runs.</summary>
public static class HudTimer
{
    /// <summary>Shows the timer and fills it from where it stands to full in <paramref name="duration"/> seconds.</summary>
    public static void Start(Image? image, CanvasGroup? group, string tweenId, float duration)
    {
        if (image != null)
        {
            // an earlier fill still running would keep writing its own value over the new one
            Tweens.Kill(tweenId);
            var sequence = Tweens.Sequence();
            sequence.Join(image.FillTo(1f, duration).WithEase(Ease.Linear));
            sequence.WithId(tweenId).Play();
        }
        if (group != null) group.alpha = 1f;
    }

    /// <summary>Stops, empties and hides the timer.</summary>
    public static void Stop(Image? image, CanvasGroup? group, string tweenId)
    {
        Tweens.Kill(tweenId);
        if (image != null) image.fillAmount = 0f;
        if (group != null) group.alpha = 0f;
    }
}
