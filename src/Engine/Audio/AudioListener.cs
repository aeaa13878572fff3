namespace Engine;

/// <summary>The listener of the whole game.</summary>
public static class AudioListener
{
    /// <summary>Master volume from 0 (silent) to 1, applied to every sound.</summary>
    public static float volume
    {
        get => Runtime.Current.GetService<AudioSystem>().MasterVolume;
        set => Runtime.Current.GetService<AudioSystem>().MasterVolume = value;
    }
}
