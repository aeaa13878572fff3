namespace Engine;

/// <summary>The desktop's haptics: there is no motor, so a request is only written to the debug log.</summary>
public sealed class LoggedHaptics : IHapticsDevice
{
    public void Play(HapticPattern pattern) => Debug.Log($"Haptic {pattern} (no haptics on this device)");

    public void Vibrate() => Debug.Log("Vibrate (no haptics on this device)");
}
