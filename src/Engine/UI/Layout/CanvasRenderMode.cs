namespace Engine;

/// <summary>Where a canvas lives.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, scaled by its <see cref="CanvasScaler"/>; drawn after the world.</summary>
    ScreenSpace,
    /// <summary>A flat panel in the scene (labels and timers over objects), placed by its Transform.</summary>
    WorldSpace,
}
