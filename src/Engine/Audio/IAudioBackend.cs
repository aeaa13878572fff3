namespace Engine;

/// <summary>
/// Where sound goes. The engine keeps the voices' bookkeeping (what plays, until when) itself, so a
/// backend only mirrors it; every call must be safe when no device is there. Voice ids are the engine's.
/// </summary>
public interface IAudioBackend
{
    void Play(int voice, AudioClip clip, float volume, float pitch, bool loop);
    void Stop(int voice);
    void SetVoice(int voice, float volume, float pitch);
    void SetMasterVolume(float volume);
    /// <summary>Called once per frame.</summary>
    void Update();
}
