using Engine;

namespace Showcase;

/// <summary>Runs the gallery's fills from empty to full and round again, a few seconds a turn.</summary>
public sealed class GallerySweep : Component
{
    public Image[] images = Array.Empty<Image>();
    public float seconds = 4f;
    /// <summary>Where in the turn the sweep starts, so the first frames already show a part.</summary>
    public float phase = 0.6f;

    protected override void Update()
    {
        float t = (Time.time / seconds + phase) % 1f;
        foreach (var image in images) image.fillAmount = t;
    }
}
