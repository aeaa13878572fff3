namespace Engine;

/// <summary>
/// Tween shortcuts on interface widgets, on the same value-tween core as the transform ones. Each targets the
/// widget, so destroying it kills the tween.
/// </summary>
public static class WidgetTweens
{
    /// <summary>Fades a canvas group's alpha.</summary>
    public static ValueTween<float> FadeTo(this CanvasGroup group, float alpha, float duration)
        => Tweens.To(() => group.alpha, v => group.alpha = v, alpha, duration).WithTarget(group);

    /// <summary>Fades an image's or a text's alpha, keeping its colour.</summary>
    public static ValueTween<float> FadeTo(this Graphic graphic, float alpha, float duration)
        => Tweens.To(() => graphic.alpha, v => graphic.alpha = v, alpha, duration).WithTarget(graphic);

    public static ValueTween<Color> ColorTo(this Graphic graphic, Color color, float duration)
        => Tweens.To(() => graphic.color, v => graphic.color = v, color, duration).WithTarget(graphic);

    public static ValueTween<float> FillTo(this Image image, float fillAmount, float duration)
        => Tweens.To(() => image.fillAmount, v => image.fillAmount = v, fillAmount, duration).WithTarget(image);
}
