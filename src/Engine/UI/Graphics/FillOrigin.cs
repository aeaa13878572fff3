namespace Engine;

/// <summary>
/// Where a fill starts. Horizontal fills read Left or Right (others mean Left), vertical fills Bottom or Top
/// (others mean Bottom), radial fills start at that side of the circle.
/// </summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
