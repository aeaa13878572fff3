namespace Engine;

/// <summary>The backend of headless runs and of machines without a sound device: plays nothing.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) { }
    public void Stop(int voice) { }
    public void SetVoice(int voice, float volume, float pitch) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}
