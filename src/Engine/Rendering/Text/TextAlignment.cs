namespace Engine;

/// <summary>Where a label's text sits around its object's position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
