namespace MERIDAX;

/// <summary>The sound switch changed.</summary>
public class SoundStateChangedEvent : BaseEvent
{
    /// <summary>True when sound is on.</summary>
    public bool State;
}
