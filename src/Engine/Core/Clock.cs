namespace Engine;

/// <summary>The runtime's time state; <see cref="Time"/> is its static face.</summary>
public sealed class Clock
{
    public const int MaxStepsPerFrame = 5;

    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float TimeScale { get; set; } = 1f;
    public double Time { get; internal set; }
    public double RealTime { get; internal set; }
    public int FrameCount { get; internal set; }

    /// <summary>Scaled time not yet consumed by physics steps.</summary>
    internal double FixedDebt;
}
