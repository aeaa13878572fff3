namespace Engine;

/// <summary>How the view moves from one virtual camera to the next.</summary>
public enum CameraBlendStyle
{
    /// <summary>Jumps at once.</summary>
    Cut,
    /// <summary>Starts and ends gently (smoothstep).</summary>
    EaseInOut,
    Linear,
}
