namespace Engine;

/// <summary>A small seeded generator (xoshiro128**): identical sequences on every platform.</summary>
public sealed class RandomSource
{
    private uint m_s0, m_s1, m_s2, m_s3;

    public RandomSource(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix32 spreads the seed over the four words so that small seeds differ well
        uint x = unchecked((uint)seed);
        m_s0 = SplitMix(ref x);
        m_s1 = SplitMix(ref x);
        m_s2 = SplitMix(ref x);
        m_s3 = SplitMix(ref x);
    }

    private static uint SplitMix(ref uint x)
    {
        unchecked
        {
            uint z = x += 0x9E3779B9u;
            z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
            z = (z ^ (z >> 13)) * 0xC2B2AE35u;
            return z ^ (z >> 16);
        }
    }

    public uint NextUInt()
    {
        unchecked
        {
            uint result = RotL(m_s1 * 5u, 7) * 9u;
            uint t = m_s1 << 9;
            m_s2 ^= m_s0;
            m_s3 ^= m_s1;
            m_s1 ^= m_s2;
            m_s0 ^= m_s3;
            m_s2 ^= t;
            m_s3 = RotL(m_s3, 11);
            return result;
        }
    }

    private static uint RotL(uint x, int k) => (x << k) | (x >> (32 - k));

    /// <summary>[a, b); a when b &lt;= a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(NextUInt() % span));
    }

    /// <summary>[a, b], both ends included.</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>[0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;
}
