namespace Engine;

/// <summary>The phases of one frame, in the order the loop runs them; inside a phase, systems run in <see cref="PhaseOrder"/>.</summary>
public enum FramePhase
{
    Input,
    Start,
    /// <summary>Run once per physics step, inside phase 3.</summary>
    FixedStep,
    Update,
    Navigation,
    Tasks,
    Tweens,
    Cameras,
    Render,
    EndOfFrame,
}
