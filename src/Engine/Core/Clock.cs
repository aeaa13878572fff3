namespace Engine;

/// <summary>The runtime's time state; <see cref="Time"/> is its static face.</summary>
public sealed class Clock
{
    public const int MaxStepsPerFrame = 5;

    private float m_deltaTime;

    public float DeltaTime
    {
        get => m_deltaTime;
        internal set
        {
            m_deltaTime = value;
            Engine.Time.Mirror(this);
        }
    }
    public float UnscaledDeltaTime { get; internal set; }
    private float m_fixedDeltaTime = 0.02f;
    private float m_timeScale = 1f;

    /// <summary>The physics step length; positive.</summary>
    public float FixedDeltaTime
    {
        get => m_fixedDeltaTime;
        set => m_fixedDeltaTime = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The physics step length must be a positive number of seconds.");
    }

    /// <summary>Game time per real time; 0 pauses game time, and it never runs backwards.</summary>
    public float TimeScale
    {
        get => m_timeScale;
        set => m_timeScale = value >= 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be zero or more.");
    }
    public double Time { get; internal set; }

    /// <summary>Scaled time at the start of the running frame (Time minus the frame's scaled delta).</summary>
    public double FrameStartTime { get; internal set; }
    public double RealTime { get; internal set; }
    public int FrameCount { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    internal double FixedDebt { get; set; }

    /// <summary>Physics steps run so far, the running one included.</summary>
    internal long FixedStepCount { get; set; }
}
