namespace Engine;

/// <summary>A device that can play haptic patterns and plain vibrations.</summary>
public interface IHapticsDevice
{
    /// <summary>Plays the pattern itself: no fallback to a plain vibration and no controller rumble.</summary>
    void Play(HapticPattern pattern);

    void Vibrate();
}
