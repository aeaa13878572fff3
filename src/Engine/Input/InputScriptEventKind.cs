namespace Engine;

/// <summary>What one line of an input script does.</summary>
public enum InputScriptEventKind
{
    KeyDown,
    KeyUp,
    /// <summary>The pointer jumps to a point.</summary>
    PointerMove,
    /// <summary>The pointer glides in a straight line to a point over a duration.</summary>
    PointerGlide,
    ButtonDown,
    ButtonUp,
    /// <summary>Asks the host to end the run.</summary>
    Quit,
}
