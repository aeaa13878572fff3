namespace Engine;

/// <summary>What one draw command paints.</summary>
public enum UiDrawKind
{
    Rectangle,
    /// <summary>Corners of <see cref="UiDrawCommand.CornerRadius"/> pixels.</summary>
    RoundedRectangle,
    /// <summary>The circle inscribed in the rectangle.</summary>
    Circle,
    /// <summary>The inscribed circle's outline, <see cref="UiDrawCommand.Thickness"/> pixels thick, inward.</summary>
    Ring,
    /// <summary>The named icon (<see cref="UiDrawCommand.Icon"/>, one of <see cref="UiIcons"/>) filling the rectangle.</summary>
    Icon,
    /// <summary><see cref="UiDrawCommand.Text"/> placed in the rectangle by <see cref="UiDrawCommand.Alignment"/>.</summary>
    Text,
}
