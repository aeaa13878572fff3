namespace Engine;

/// <summary>
/// Plays clips: <see cref="Play"/> restarts the source's own clip, <see cref="PlayOneShot"/> layers a clip
/// over whatever plays. Volume and pitch changes reach the voices already playing; a change of
/// <see cref="loop"/> applies from the next <see cref="Play"/>. Destroying the source stops its sounds.
/// </summary>
public sealed class AudioSource : Component
{
    [SerializeField] private AudioClip? m_clip;
    [SerializeField] private float m_volume = 1f;
    [SerializeField] private float m_pitch = 1f;
    [SerializeField] private bool m_loop;

    /// <summary>Plays the clip as soon as the source wakes.</summary>
    public bool playOnAwake = true;

    private int m_voice;
    private readonly List<(int Voice, float Scale)> m_oneShots = new();

    public AudioClip? clip
    {
        get => m_clip;
        set => m_clip = value;
    }

    public float volume
    {
        get => m_volume;
        set
        {
            m_volume = MathEx.Clamp01(value);
            Refresh();
        }
    }

    public float pitch
    {
        get => m_pitch;
        set
        {
            m_pitch = value;
            Refresh();
        }
    }

    public bool loop
    {
        get => m_loop;
        set => m_loop = value;
    }

    /// <summary>True while the clip or any one-shot of this source is sounding.</summary>
    public bool isPlaying
    {
        get
        {
            if (!Runtime.HasCurrent) return false;
            var audio = Runtime.Current.GetService<AudioSystem>();
            if (m_voice != 0 && audio.IsPlaying(m_voice)) return true;
            foreach (var (v, _) in m_oneShots)
                if (audio.IsPlaying(v)) return true;
            return false;
        }
    }

    private static AudioSystem Audio => Runtime.Current.GetService<AudioSystem>();

    /// <summary>Plays <see cref="clip"/> from its start, stopping the earlier play of it; nothing without a clip.</summary>
    public void Play()
    {
        if (m_voice != 0) Audio.Stop(m_voice);
        m_voice = 0;
        if (m_clip is null || m_clip.IsDestroyed) return;
        m_voice = Audio.Play(this, m_clip, m_volume, m_pitch, m_loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> once at this source's volume times <paramref name="volumeScale"/>, overlapping other sounds.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || oneShot.IsDestroyed) return;
        var audio = Audio;
        m_oneShots.RemoveAll(o => !audio.IsPlaying(o.Voice));
        m_oneShots.Add((audio.Play(this, oneShot, m_volume * volumeScale, m_pitch, false), volumeScale));
    }

    /// <summary>Stops the clip and every one-shot of this source.</summary>
    public void Stop()
    {
        if (!Runtime.HasCurrent) return;
        var audio = Audio;
        if (m_voice != 0) audio.Stop(m_voice);
        m_voice = 0;
        foreach (var (v, _) in m_oneShots) audio.Stop(v);
        m_oneShots.Clear();
    }

    protected internal override void Awake()
    {
        if (playOnAwake && m_clip != null) Play();
    }

    protected internal override void OnDestroy() => Stop();

    private void Refresh()
    {
        if (!Runtime.HasCurrent) return;
        var audio = Runtime.Current.TryGetService<AudioSystem>();
        if (audio is null) return;
        if (m_voice != 0) audio.SetVoice(m_voice, m_volume, m_pitch);
        foreach (var (v, scale) in m_oneShots) audio.SetVoice(v, m_volume * scale, m_pitch);
    }
}
