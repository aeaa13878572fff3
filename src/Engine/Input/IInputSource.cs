namespace Engine;

/// <summary>Where input comes from: the desktop window, a replayed script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="state"/> with the device state at the start of a frame.</summary>
    void Poll(InputState state);
}
