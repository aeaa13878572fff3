namespace Engine;

/// <summary>Takes the input snapshot at the start of every frame, keeping the previous one for edges.</summary>
public sealed class InputSystem : IRuntimeService
{
    private readonly InputState m_manual = new();

    public InputState Current { get; } = new();
    public InputState Previous { get; } = new();

    /// <summary>The device; when null, the state set through <see cref="Manual"/> is used (tests).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>A state tests and scripts write; read at each frame's snapshot when no source is set.</summary>
    public InputState Manual => m_manual;

    public void Attach(Runtime runtime) => runtime.AddSystemHandler(FramePhase.Input, this, Snapshot);

    private void Snapshot()
    {
        Previous.CopyFrom(Current);
        if (Source != null) Source.Poll(Current);
        else Current.CopyFrom(m_manual);
    }
}
