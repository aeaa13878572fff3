namespace Desktop;

/// <summary>
/// The interface pass, drawn last over the 3D view in screen pixels. The canvases and widgets live in the
/// engine (src/Engine/UI); this class is where the window draws them. Until they land it draws nothing.
/// </summary>
public sealed class CanvasPainter
{
    private readonly HostFont m_font;

    public CanvasPainter(HostFont font) => m_font = font;

    /// <summary>The font widgets' text is drawn with.</summary>
    public HostFont Font => m_font;

    /// <summary>Draws every screen-space canvas over a view of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public void Draw(int width, int height)
    {
        // interface widgets are drawn here
    }
}
