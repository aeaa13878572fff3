namespace Engine;

/// <summary>The game's haptics device; a platform host may plug in its own.</summary>
public static class Haptics
{
    private static IHapticsDevice s_device = new LoggedHaptics();

    public static IHapticsDevice Device
    {
        get => s_device;
        set => s_device = value ?? new LoggedHaptics();
    }

    public static void Play(HapticPattern pattern) => s_device.Play(pattern);

    public static void Vibrate() => s_device.Vibrate();
}
