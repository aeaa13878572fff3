/*
 * An AudioSource keeps the id that Play returns and passes it back to IsPlaying, SetVoice and
 * Stop, which look it up in m_voices. Each entry stores the clock time at which its voice ends, so
 * IsPlaying only compares times, and the end-of-frame Update stops what has run out. Attach must
 * come first, because the clock is read through m_runtime.
 */
namespace Engine;

/// <summary>
/// Keeps track of the playing voices in real time (sound is not slowed by the time scale) and forwards
/// them to the <see cref="Backend"/>. Whether a voice still plays is decided here from the clip's length
/// and pitch, so the game sees the same answers with or without a sound device.
/// </summary>
public sealed class AudioSystem : IRuntimeService
{
    private struct Voice
    {
        public AudioSource? Source;
        public double End;
        public float Pitch;
    }

    private readonly Dictionary<int, Voice> m_voices = new();
    private readonly List<int> m_finished = new();
    private IAudioBackend m_backend = new SilentAudioBackend();
    private Runtime m_runtime = null!;
    private float m_master = 1f;
    /// <summary>
    /// Incremented before use, so ids start at 1 and AudioSource can keep 0 for "no voice".
    /// </summary>
    private int m_nextVoice;

    public void Attach(Runtime runtime)
    {
        m_runtime = runtime;
        runtime.AddSystemHandler(FramePhase.EndOfFrame, this, Update);
        runtime.QuitHandlers.Add(StopAll);
    }

    public IAudioBackend Backend
    {
        get => m_backend;
        set
        {
            // Must precede the swap: the outgoing backend gets the stops, and no voice carries
            // over.
            StopAll();
            m_backend = value ?? new SilentAudioBackend();
            m_backend.SetMasterVolume(m_master);
        }
    }

    public float MasterVolume
    {
        get => m_master;
        set
        {
            m_master = MathEx.Clamp01(value);
            m_backend.SetMasterVolume(m_master);
        }
    }

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var v in m_voices.Values)
                if (v.End > Now) n++;
            return n;
        }
    }

    private double Now => m_runtime.Clock.RealTime;

    internal int Play(AudioSource? source, AudioClip clip, float volume, float pitch, bool loop)
    {
        int id = ++m_nextVoice;
        float p = EffectivePitch(pitch);
        // A 2 s clip at pitch 0.5 ends 4 s from now; a looping voice never runs out.
        m_voices[id] = new Voice { Source = source, Pitch = p, End = loop ? double.PositiveInfinity : Now + clip.length / p };
        m_backend.Play(id, clip, MathEx.Clamp01(volume), p, loop);
        return id;
    }

    internal bool IsPlaying(int voice) => m_voices.TryGetValue(voice, out var v) && v.End > Now;

    internal void Stop(int voice)
    {
        // An id already removed is ignored, so the backend gets one stop per voice.
        if (m_voices.Remove(voice)) m_backend.Stop(voice);
    }

    internal void SetVoice(int voice, float volume, float pitch)
    {
        if (!m_voices.TryGetValue(voice, out var v)) return;
        float p = EffectivePitch(pitch);
        // Rescales the time left: 3 s at pitch 1 becomes 1.5 s at pitch 2.
        if (!double.IsPositiveInfinity(v.End)) v.End = Now + (v.End - Now) * v.Pitch / p;
        v.Pitch = p;
        m_voices[voice] = v;
        m_backend.SetVoice(voice, MathEx.Clamp01(volume), p);
    }

    /// <summary>
    /// The floor keeps the divisions by pitch finite; a negative pitch counts by its magnitude.
    /// </summary>
    private static float EffectivePitch(float pitch) => MathF.Max(MathF.Abs(pitch), 0.01f);

    private void Update()
    {
        double now = Now;
        m_finished.Clear();
        // The source check is what ends a destroyed source's looping voice.
        foreach (var (id, v) in m_voices)
            if (v.End <= now || (v.Source is not null && v.Source.IsDestroyed)) m_finished.Add(id);
        foreach (var id in m_finished) Stop(id);
        m_backend.Update();
    }

    private void StopAll()
    {
        // Iterates over a copy, since Stop removes from m_voices.
        foreach (var id in m_voices.Keys.ToArray()) Stop(id);
    }
}
