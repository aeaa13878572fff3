using System.Numerics;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Every icon's picture painted once, white on clear, into one mipmapped texture, so an icon on screen is a
/// single tinted quad: smooth at any size and in any colour, and half-transparent without its overlapping
/// pieces showing through each other.
/// </summary>
public sealed class IconAtlas : IDisposable
{
    public const int CellSize = 256;
    private const int Columns = 4;

    // OpenGL blend factors and equation for the cut-outs: keep the colour, scale the alpha by 1 − the piece's
    private const int GlZero = 0, GlOne = 1, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly Dictionary<string, (Vector2 Min, Vector2 Max)> m_cells = new(StringComparer.Ordinal);
    private readonly Texture2D m_texture;
    private bool m_cutting;

    public IconAtlas()
    {
        var names = IconArt.Names.ToArray();
        int rows = (names.Length + Columns - 1) / Columns;
        int width = Columns * CellSize, height = Math.Max(1, rows) * CellSize;
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        // clear white, so filtered edges fade to white and not to black
        Raylib.ClearBackground(new Color(255, 255, 255, 0));
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < names.Length; i++)
        {
            var corner = new Vector2(i % Columns * CellSize, i / Columns * CellSize);
            IconArt.TryGet(names[i], out var layers);
            foreach (var layer in layers) Paint(layer, corner);
            m_cells[names[i]] = (corner / new Vector2(width, height), (corner + new Vector2(CellSize)) / new Vector2(width, height));
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();

        // read back the right way up and keep it as a plain texture with mipmaps
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.UnloadRenderTexture(target);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        m_texture = texture;
    }

    public uint TextureId => m_texture.Id;

    public Texture2D Texture => m_texture;

    /// <summary>The texture rectangle of <paramref name="name"/>'s picture; false for a name without one.</summary>
    public bool TryGet(string? name, out (Vector2 Min, Vector2 Max) uv)
    {
        if (name != null && m_cells.TryGetValue(name, out uv)) return true;
        uv = default;
        return false;
    }

    private void Paint(IconLayer layer, Vector2 corner)
    {
        if (layer.Cut != m_cutting)
        {
            Rlgl.DrawRenderBatchActive();
            if (layer.Cut)
            {
                Rlgl.SetBlendFactorsSeparate(GlZero, GlOne, GlZero, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            }
            else Raylib.EndBlendMode();
            m_cutting = layer.Cut;
        }
        var p = layer.Polygon;
        Rlgl.CheckRenderBatchLimit(p.Length * 3);
        RaylibBatch.BeginTriangles(Rlgl.GetTextureIdDefault());
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 2; i < p.Length; i++)
        {
            Point(corner, p[0]);
            Point(corner, p[i - 1]);
            Point(corner, p[i]);
        }
        Rlgl.End();
    }

    private static void Point(Vector2 corner, Vector2 unit)
    {
        var q = corner + unit * CellSize;
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(q.X, q.Y);
    }

    public void Dispose() => Raylib.UnloadTexture(m_texture);
}
