namespace Engine;

/// <summary>
/// A sound: recorded samples (interleaved floats in [-1, 1]) or a <see cref="ToneSynth"/> description,
/// rendered to samples when first needed.
/// </summary>
/// <remarks>A content asset; it moves under the content asset base once the content loader has one.</remarks>
public sealed class AudioClip : EngineObject
{
    public int frequency = 44100;
    public int channels = 1;
    public float[]? samples;
    public ToneSynth? synth;

    private float[]? m_rendered;

    /// <summary>Length in seconds.</summary>
    public float length
    {
        get
        {
            int ch = Math.Max(1, channels);
            int hz = Math.Max(1, frequency);
            if (samples != null) return (float)samples.Length / ch / hz;
            if (synth != null) return (float)GetSamples().Length / hz;
            return 0f;
        }
    }

    /// <summary>Sample frames per channel.</summary>
    public int sampleCount => GetSamples().Length / Math.Max(1, channels);

    /// <summary>The interleaved samples; a synthesised clip renders once (mono) and keeps them.</summary>
    public float[] GetSamples()
    {
        if (samples != null) return samples;
        if (synth == null) return Array.Empty<float>();
        channels = 1;
        return m_rendered ??= synth.Render(Math.Max(1, frequency));
    }

    public static AudioClip Create(string name, float[] samples, int channels, int frequency)
        => new() { name = name, samples = samples, channels = Math.Max(1, channels), frequency = Math.Max(1, frequency) };

    public static AudioClip Synthesize(string name, ToneSynth synth, int frequency = 44100)
        => new() { name = name, synth = synth, frequency = Math.Max(1, frequency) };
}
