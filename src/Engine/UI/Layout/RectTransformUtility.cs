using System.Numerics;

namespace Engine;

/// <summary>Conversions between screen, viewport and interface spaces.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The position, relative to the canvas pivot in canvas units, that lies over a viewport point (0 to 1 across
    /// the view, origin bottom-left): (vp.x × size.x − size.x × pivot.x, vp.y × size.y − size.y × pivot.y).
    /// With a camera's viewport point of a world position this places an element (anchored at the canvas pivot)
    /// over that world position.
    /// </summary>
    public static Vector2 ViewportToCanvasPosition(RectTransform canvas, Vector2 viewport)
    {
        var size = canvas.rect.size;
        var pivot = canvas.pivot;
        return new Vector2(viewport.X * size.X - size.X * pivot.X, viewport.Y * size.Y - size.Y * pivot.Y);
    }

    /// <summary>A screen point (pixels, origin bottom-left) in an element's own space on a screen-space canvas.</summary>
    public static Vector2 ScreenPointToLocalPoint(RectTransform rect, Vector2 screenPoint)
    {
        var p = rect.transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Whether a screen point falls inside an element on a screen-space canvas.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
        => rect.rect.Contains(ScreenPointToLocalPoint(rect, screenPoint));
}
