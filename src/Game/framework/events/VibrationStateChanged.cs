namespace MERIDAX;

/// <summary>The vibration switch changed.</summary>
public class VibrationStateChanged : BaseEvent
{
    /// <summary>True when vibration is on.</summary>
    public bool State;
}
