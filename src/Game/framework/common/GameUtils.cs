using System.Numerics;
using Engine;

namespace MERIDAX;

/// <summary>Small helpers shared across the game.</summary>
public static class GameUtils
{
    /// <summary>
    /// Cross-fades two canvas groups (either may be absent): a to alpha 0 and b to alpha 1 together. Input moves
    /// only when the fade is over, so a keeps catching the pointer while it fades.
    /// </summary>
    public static void SwitchCanvasGroup(CanvasGroup? a, CanvasGroup? b, float duration)
    {
        var sequence = new Sequence();
        if (a) sequence.Join(a!.FadeTo(0f, duration));
        if (b) sequence.Join(b!.FadeTo(1f, duration));
        sequence.OnComplete(() =>
        {
            if (a) a!.blocksRaycasts = false;
            if (b) b!.blocksRaycasts = true;
        });
        sequence.Play();
    }

    /// <summary>
    /// The position over <paramref name="worldPosition"/> as <paramref name="camera"/> sees it, relative to the
    /// canvas rectangle's pivot (for anchored positions in that canvas).
    /// </summary>
    public static Vector2 WorldToCanvasPosition(RectTransform canvas, Camera camera, Vector3 worldPosition)
    {
        var vp = camera.WorldToViewportPoint(worldPosition);
        return RectTransformUtility.ViewportToCanvasPosition(canvas, new Vector2(vp.X, vp.Y));
    }

    /// <summary>The vector on the ground plane: its height set to 0.</summary>
    public static Vector3 ResetY(Vector3 vector) => new(vector.X, 0f, vector.Z);
}
