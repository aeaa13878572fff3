using Engine;

namespace Game.Tests.Store;

/// <summary>An audio backend that notes the name of every clip started.</summary>
internal sealed class RecordingAudio : IAudioBackend
{
    public List<string> Played { get; } = new();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Played.Add(clip.name);
    public void Stop(int voice) { }
    public void SetVoice(int voice, float volume, float pitch) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
}
