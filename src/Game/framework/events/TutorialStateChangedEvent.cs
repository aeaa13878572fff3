namespace MERIDAX;

/// <summary>The tutorial stored a new step and announces it.</summary>
public class TutorialStateChangedEvent : BaseEvent
{
    public ETutorialState State;
}
