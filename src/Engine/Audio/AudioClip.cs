namespace Engine;

/// <summary>
/// A sound: recorded samples (interleaved floats in [-1, 1]) or a <see cref="ToneSynth"/> description,
/// rendered to samples when first needed.
/// </summary>
public sealed class AudioClip : Asset
{
    public int frequency = 44100;
    public int channels = 1;
    public float[]? samples;
    public ToneSynth? synth;

    private float[]? m_rendered;

    /// <summary>Length in seconds.</summary>
    public float length => (float)sampleCount / Math.Max(1, frequency);

    /// <summary>Channels of <see cref="GetSamples"/>: the authored count for recorded samples, 1 for a synthesised clip.</summary>
    public int channelCount => samples != null ? Math.Max(1, channels) : 1;

    /// <summary>Sample frames per channel.</summary>
    public int sampleCount => samples != null || synth != null ? GetSamples().Length / channelCount : 0;

    /// <summary>The interleaved samples; a synthesised clip renders once and keeps them.</summary>
    public float[] GetSamples()
    {
        if (samples != null) return samples;
        if (synth == null) return Array.Empty<float>();
        return m_rendered ??= synth.Render(Math.Max(1, frequency));
    }

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        => new() { name = name, samples = samples, channels = Math.Max(1, channels), frequency = Math.Max(1, frequency) };

    public static AudioClip Synthesize(string name, ToneSynth synth, int frequency = 44100)
        => new() { name = name, synth = synth, frequency = Math.Max(1, frequency) };
}
