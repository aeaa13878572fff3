namespace Engine;

/// <summary>Clock values of the running frame. Inside a physics step deltaTime is the step length.</summary>
public static class Time
{
    public static float deltaTime
    {
        get
        {
            _ = Runtime.Current; // throws without a runtime
            return s_deltaTime;
        }
    }

    // the current runtime's frame delta, kept here by its clock: the commonest read of every frame hook is then
    // one load rather than a chain of three
    private static float s_deltaTime;

    /// <summary>Keeps the frame delta of <paramref name="clock"/> if it is the current runtime's.</summary>
    internal static void Mirror(Clock clock)
    {
        if (Runtime.HasCurrent && ReferenceEquals(Runtime.Current.Clock, clock)) s_deltaTime = clock.DeltaTime;
    }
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
