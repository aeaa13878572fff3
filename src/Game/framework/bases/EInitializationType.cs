namespace MERIDAX;

/// <summary>When a controller (or a panel) initialises itself.</summary>
public enum EInitializationType
{
    /// <summary>Another object calls Initialize.</summary>
    METHOD = 0,
    /// <summary>In its creation hook.</summary>
    AWAKE = 1,
    /// <summary>In its start hook.</summary>
    START = 2,
}
