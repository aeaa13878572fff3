using Raylib_cs;

namespace Desktop;

/// <summary>Raylib's batch with textured triangles, which its own calls only ever texture as quads.</summary>
public static class RaylibBatch
{
    /// <summary>
    /// Starts triangles on <paramref name="texture"/> (never 0: the default white texture for plain colour).
    /// A change of drawing mode makes Raylib start a new draw on its default texture, and a change of texture
    /// on a draw already holding vertices starts a new draw in its quad mode, so the texture is set on both
    /// sides of the mode: consecutive calls on one texture still share one draw.
    /// </summary>
    public static void BeginTriangles(uint texture)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
    }
}
