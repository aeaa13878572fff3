namespace Desktop;

/// <summary>
/// Sort keys that put a frame's meshes in depth order. Sorting one number per mesh rather than the meshes keeps a
/// full store's sort cheap: the key is the depth's bits made to compare as an unsigned number, then the mesh's
/// place in its list, so ties keep the renderers' order and surfaces at one depth keep the same one in front from
/// frame to frame. <see cref="Place"/> gives the place back.
/// </summary>
public static class DepthOrder
{
    /// <summary>The key of the mesh at <paramref name="place"/> with <paramref name="depth"/> along the view.</summary>
    public static ulong Key(float depth, int place, bool nearFirst)
    {
        // depth 0 and -0 are one depth
        uint bits = BitConverter.SingleToUInt32Bits(depth == 0f ? 0f : depth);
        uint ordered = (bits & 0x80000000u) != 0 ? ~bits : bits | 0x80000000u;
        if (!nearFirst) ordered = ~ordered;
        return (ulong)ordered << 32 | (uint)place;
    }

    public static int Place(ulong key) => (int)(uint)key;

    /// <summary>Keys that keep the list's own order.</summary>
    public static void AsTheyCame(Span<ulong> keys)
    {
        for (int k = 0; k < keys.Length; k++) keys[k] = (uint)k;
    }
}
