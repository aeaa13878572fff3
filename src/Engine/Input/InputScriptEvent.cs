namespace Engine;

/// <summary>
/// One timed event of an input script. Pointer coordinates are window pixels from the top-left corner,
/// or fractions of the window size when <see cref="Relative"/> is set.
/// </summary>
public readonly record struct InputScriptEvent(
    double Time,
    InputScriptEventKind Kind,
    KeyCode Key = KeyCode.None,
    int Button = 0,
    float X = 0f,
    float Y = 0f,
    bool Relative = false,
    double Duration = 0,
    int Line = 0);
