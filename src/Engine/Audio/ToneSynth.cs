namespace Engine;

/// <summary>
/// A short synthesised sound: a tone sliding from <see cref="startFrequency"/> to <see cref="endFrequency"/>
/// (geometric sweep) over <see cref="duration"/> seconds, shaped by a linear attack and release. Lets
/// content describe sound effects without shipping recordings.
/// </summary>
public sealed class ToneSynth
{
    public Waveform waveform = Waveform.Sine;
    public float startFrequency = 440f;
    public float endFrequency = 440f;
    public float duration = 0.2f;
    public float volume = 0.5f;
    public float attack = 0.005f;
    public float release = 0.05f;

    public float[] Render(int sampleRate)
    {
        int count = Math.Max(1, (int)MathF.Round(MathF.Max(duration, 0f) * sampleRate));
        var samples = new float[count];
        double phase = 0;
        uint noise = 0x9E3779B9u;
        float f0 = MathF.Max(startFrequency, 1f), f1 = MathF.Max(endFrequency, 1f);
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / sampleRate;
            float k = count > 1 ? (float)i / (count - 1) : 0f;
            double freq = f0 * Math.Pow(f1 / f0, k);
            phase += freq / sampleRate;
            phase -= Math.Floor(phase);
            float p = (float)phase;
            float v = waveform switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
                Waveform.Sawtooth => 2f * p - 1f,
                Waveform.Noise => (noise = noise * 1664525u + 1013904223u) / (float)uint.MaxValue * 2f - 1f,
                _ => MathF.Sin(2f * MathF.PI * p),
            };
            float env = 1f;
            if (attack > 0f && t < attack) env = t / attack;
            float left = duration - t;
            if (release > 0f && left < release) env = MathF.Min(env, MathF.Max(0f, left / release));
            samples[i] = v * env * volume;
        }
        return samples;
    }
}
