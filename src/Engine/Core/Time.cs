namespace Engine;

/// <summary>Clock values of the running frame. Inside a physics step deltaTime is the step length.</summary>
public static class Time
{
    public static float deltaTime => Runtime.Current.Clock.DeltaTime;
    public static float unscaledDeltaTime => Runtime.Current.Clock.UnscaledDeltaTime;
    public static float fixedDeltaTime
    {
        get => Runtime.Current.Clock.FixedDeltaTime;
        set => Runtime.Current.Clock.FixedDeltaTime = value;
    }
    public static float timeScale
    {
        get => Runtime.Current.Clock.TimeScale;
        set => Runtime.Current.Clock.TimeScale = value;
    }
    /// <summary>Scaled time since start.</summary>
    public static float time => (float)Runtime.Current.Clock.Time;
    public static double timeAsDouble => Runtime.Current.Clock.Time;
    /// <summary>Unscaled time since start.</summary>
    public static float realtimeSinceStartup => (float)Runtime.Current.Clock.RealTime;
    public static double realtimeSinceStartupAsDouble => Runtime.Current.Clock.RealTime;
    public static int frameCount => Runtime.Current.Clock.FrameCount;
}
