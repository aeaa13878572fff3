/*
 * Checks clip lengths and how AudioSource, AudioSystem and AudioListener turn playback into
 * numbered voices. Tests that play something create a Runtime before any object, then step it by
 * Dt to let time pass. Where the exact calls matter, a RecordingBackend is put into the
 * AudioSystem and writes each call as a line of text, so order, voice, volume and pitch are
 * compared in one list.
 */
using Engine;

namespace Engine.Tests.Audio;

public class AudioTests
{
    private const float Dt = 0.05f;

    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Starts at a value no clamped volume can have, so a 0 found here must have come through
        /// SetMasterVolume.
        /// </summary>
        public float Master = -1f;
        /// <summary>
        /// At most two decimals are written, so 1f reads "1" and 0.25f reads "0.25".
        /// </summary>
        public void Play(int voice, AudioClip clip, float volume, float pitch, bool loop) => Calls.Add($"play {voice} {clip.name} {volume:0.##} {pitch:0.##} {loop}");
        public void Stop(int voice) => Calls.Add($"stop {voice}");
        public void SetVoice(int voice, float volume, float pitch) => Calls.Add($"set {voice} {volume:0.##} {pitch:0.##}");
        public void SetMasterVolume(float volume) => Master = volume;
        public void Update() { }
    }

    private static AudioClip Tone(float seconds) => AudioClip.Synthesize("tone", new ToneSynth { duration = seconds }, 8000);

    /// <summary>
    /// The clip is set after AddComponent, so waking finds nothing to play and the test decides
    /// when the sound starts.
    /// </summary>
    private static AudioSource Source(AudioClip? clip = null)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.clip = clip;
        return s;
    }

    [Fact]
    public void Clip_length_comes_from_samples_or_the_synth()
    {
        Assert.Equal(0.5f, AudioClip.Create("s", new float[22050], 1, 44100).length, 4);
        // The samples are shared by both channels: 22050 / 2 / 44100 = 0.25 s.
        Assert.Equal(0.25f, AudioClip.Create("st", new float[22050], 2, 44100).length, 4);
        var tone = Tone(0.3f);
        Assert.Equal(0.3f, tone.length, 3);
        // 0.3 s at the 8000 samples per second used by Tone.
        Assert.Equal(2400, tone.sampleCount);
        Assert.All(tone.GetSamples(), v => Assert.InRange(v, -1f, 1f));
        Assert.Equal(0f, new AudioClip().length);
    }

    [Fact]
    public void A_source_plays_for_the_clip_length_over_the_pitch_in_real_time()
    {
        var rt = Runtime.Create();
        var src = Source(Tone(0.5f));
        // At double pitch the 0.5 s clip lasts 0.25 s, so it still plays after 0.2 s and has ended
        // after 0.3 s.
        src.pitch = 2f;
        src.Play();
        Assert.True(src.isPlaying);
        // With game time frozen, the clip can end only if playback counts real time.
        Time.timeScale = 0f;
        rt.RunFor(0.2f, Dt);
        Assert.True(src.isPlaying);
        rt.RunFor(0.1f, Dt);
        Assert.False(src.isPlaying);
    }

    [Fact]
    public void Loops_play_until_stopped_and_one_shots_overlap()
    {
        var rt = Runtime.Create();
        var backend = new RecordingBackend();
        rt.GetService<AudioSystem>().Backend = backend;
        var src = Source(Tone(0.1f));
        src.loop = true;
        src.volume = 0.5f;
        src.Play();
        // The one-shot gets a voice of its own, at the source's volume times its scale: 0.5 * 0.5
        // = 0.25.
        src.PlayOneShot(Tone(1f), 0.5f);
        rt.RunFor(0.5f, Dt);
        Assert.True(src.isPlaying);
        Assert.Equal(2, rt.GetService<AudioSystem>().PlayingVoiceCount);
        // No step runs between this and Stop, yet both voices get their new volume: 1 for the loop
        // and 1 * 0.5 for the one-shot.
        src.volume = 1f;
        src.Stop();
        Assert.False(src.isPlaying);
        Assert.Equal(new[] { "play 1 tone 0.5 1 True", "play 2 tone 0.25 1 False", "set 1 1 1", "set 2 0.5 1", "stop 1", "stop 2" }, backend.Calls);
    }

    [Fact]
    public void Replaying_restarts_the_clip_and_destroying_the_source_stops_it()
    {
        var rt = Runtime.Create();
        var backend = new RecordingBackend();
        rt.GetService<AudioSystem>().Backend = backend;
        var src = Source(Tone(1f));
        src.Play();
        src.Play();
        // The restart stops voice 1 and takes a new number, so a late call for the old voice
        // cannot touch the new one.
        Assert.Equal(new[] { "play 1 tone 1 1 False", "stop 1", "play 2 tone 1 1 False" }, backend.Calls);
        EngineObject.Destroy(src.gameObject);
        rt.Step(Dt);
        Assert.Equal("stop 2", backend.Calls[^1]);
        Assert.Equal(0, rt.GetService<AudioSystem>().PlayingVoiceCount);
    }

    [Fact]
    public void Master_volume_is_clamped_and_reaches_a_backend_set_later()
    {
        var rt = Runtime.Create();
        AudioListener.volume = 3f;
        Assert.Equal(1f, AudioListener.volume);
        // Set while the recorder is not yet attached; assigning Backend has to pass the stored
        // volume on.
        AudioListener.volume = 0f;
        var backend = new RecordingBackend();
        rt.GetService<AudioSystem>().Backend = backend;
        Assert.Equal(0f, backend.Master);
        // without a clip, or silent, nothing breaks
        Source().Play();
        Source().PlayOneShot(null);
        Assert.Empty(backend.Calls);
    }

    [Fact]
    public void Play_on_awake_starts_an_authored_clip()
    {
        var rt = Runtime.Create();
        // Components on a detached object are not woken when added, so the clip is in place before
        // WakeTree, unlike in Source.
        var go = GameObject.CreateDetached("music");
        var src = go.AddComponent<AudioSource>();
        src.clip = Tone(1f);
        rt.Adopt(go, rt.ActiveScene);
        rt.WakeTree(go);
        Assert.True(src.isPlaying);
    }
}
