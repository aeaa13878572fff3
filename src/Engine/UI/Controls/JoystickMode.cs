namespace Engine;

public enum JoystickMode
{
    /// <summary>The base stays where it was laid out; a press anywhere in the area steers from its centre.</summary>
    Fixed,
    /// <summary>The base appears under the press and hides on release.</summary>
    Floating,
}
