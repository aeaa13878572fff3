namespace Engine;

/// <summary>A value picked evenly between <see cref="min"/> and <see cref="max"/>; equal ends give a constant.</summary>
public struct FloatRange
{
    public float min;
    public float max;

    public FloatRange(float value) : this(value, value)
    {
    }

    public FloatRange(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public readonly float Pick(Random random) => min == max ? min : min + (max - min) * (float)random.NextDouble();
}
