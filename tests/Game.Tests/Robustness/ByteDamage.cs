namespace Game.Tests.Robustness;

/// <summary>The damage a disk does to a file: one byte changed, lost or added.</summary>
internal static class ByteDamage
{
    /// <summary>Damages <paramref name="bytes"/> at <paramref name="at"/>; what was done.</summary>
    public static string Apply(List<byte> bytes, int at, Random random)
    {
        switch (random.Next(3))
        {
            case 0:
                bytes[at] ^= (byte)random.Next(1, 256);
                return "a byte changed";
            case 1:
                bytes.RemoveAt(at);
                return "a byte lost";
            default:
                bytes.Insert(at, (byte)random.Next(256));
                return "a byte added";
        }
    }
}
