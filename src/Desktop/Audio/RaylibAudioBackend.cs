/*
 * Turns engine voice numbers into Raylib sounds. The first play of a clip converts its samples to
 * a native sound that is kept until disposal, and later plays only add an alias to it. A voice
 * stays in the table after its sound runs out, until it is stopped or the backend is disposed.
 * Loops go on only while Update keeps being called.
 */
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays the engine's voices through Raylib: one sound per clip, and an alias of it per voice so the
/// same clip can overlap itself. Looping voices are restarted when they run out.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<AudioClip, Sound> m_sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Alias, bool Loop)> m_voices = new();

    public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        var sound = SoundOf(clip);
        // A clip with no playable audio gets no voice entry, so a later Stop or SetVoice for this
        // number returns early.
        if (sound.FrameCount == 0) return;
        var alias = Raylib.LoadSoundAlias(sound);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.SetSoundPitch(alias, pitch);
        Raylib.PlaySound(alias);
        m_voices[voice] = (alias, loop);
    }

    public void Stop(int voice)
    {
        if (!m_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Alias);
        Raylib.UnloadSoundAlias(v.Alias);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!m_voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.Alias, volume);
        Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        foreach (var (_, v) in m_voices)
            if (v.Loop && !Raylib.IsSoundPlaying(v.Alias)) Raylib.PlaySound(v.Alias);
    }

    private Sound SoundOf(AudioClip clip)
    {
        if (m_sounds.TryGetValue(clip, out var s)) return s;
        var samples = clip.GetSamples();
        int channels = clip.channelCount;
        var sound = default(Sound);
        // Fewer samples than channels is not one whole frame, so the default sound with a frame
        // count of 0 is cached instead.
        if (samples.Length >= channels)
        {
            var data = (float*)NativeMemory.Alloc((nuint)(samples.Length * sizeof(float)));
            try
            {
                samples.AsSpan().CopyTo(new Span<float>(data, samples.Length));
                // SampleCount is per channel: 88200 stereo samples give 44100.
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / channels),
                    SampleRate = (uint)Math.Max(1, clip.frequency),
                    SampleSize = 32,
                    Channels = (uint)channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
            finally
            {
                // Raylib has copied the samples into its own buffer by now.
                NativeMemory.Free(data);
            }
        }
        m_sounds[clip] = sound;
        return sound;
    }

    public void Dispose()
    {
        // Aliases share their sound's sample data, so they go first; the keys are copied because
        // Stop removes entries.
        foreach (var id in m_voices.Keys.ToArray()) Stop(id);
        foreach (var s in m_sounds.Values)
            if (s.FrameCount != 0) Raylib.UnloadSound(s);
        m_sounds.Clear();
    }
}
