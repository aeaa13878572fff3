using System.Numerics;

namespace Engine;

/// <summary>
/// One thing to paint, in final screen pixels with the origin at the top-left and y down.
///
/// <see cref="Rect"/> is the unrotated rectangle; when <see cref="Rotation"/> is not 0 the whole command turns
/// by that many degrees clockwise about <see cref="Origin"/> (the element's pivot). With a
/// "rectangle, origin, rotation" call that is: position = Origin, size = Rect size, origin offset =
/// Origin − Rect top-left.
///
/// Fills: with <see cref="Fill"/> Horizontal or Vertical only <see cref="FillRect"/> (a part of Rect) shows:
/// draw a Rectangle as FillRect, anything else clipped to it. With Radial360 only the pie sector from
/// <see cref="FillStartAngle"/> to <see cref="FillEndAngle"/> shows (degrees clockwise from the +x axis on
/// screen, start below end, the rotation already included; for a Ring, the ring's part in that sector).
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Rect Rect;
    public Vector2 Origin;
    public float Rotation;
    /// <summary>Final colour: the graphic's colour, a button's state tint and the inherited group alpha.</summary>
    public Color Color;
    public float CornerRadius;
    public float Thickness;
    public string? Icon;

    public FillMethod Fill;
    public float FillAmount;
    public Rect FillRect;
    public float FillStartAngle;
    public float FillEndAngle;

    public string? Text;
    /// <summary>Line height in pixels.</summary>
    public float FontSize;
    public TextAlignment Alignment;

    /// <summary>From a world-space canvas (projected through the camera).</summary>
    public bool World;

    /// <summary>The graphic this came from (for debugging and tests; the host need not read it).</summary>
    public Graphic? Source;
}
