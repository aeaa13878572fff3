namespace Engine;

/// <summary>The desktop's haptics: there is no motor, so a request is only written to the debug log.</summary>
public sealed class LoggedHaptics : IHapticsDevice
{
    // one line per pattern, made once: the game asks for a haptic with every cash pile it collects
    private static readonly string[] s_lines = Enum.GetValues<HapticPattern>().Select(p => $"Haptic {p} (no haptics on this device)").ToArray();

    public void Play(HapticPattern pattern)
        => Debug.Log((uint)pattern < (uint)s_lines.Length ? s_lines[(int)pattern] : $"Haptic {pattern} (no haptics on this device)");

    public void Vibrate() => Debug.Log("Vibrate (no haptics on this device)");
}
