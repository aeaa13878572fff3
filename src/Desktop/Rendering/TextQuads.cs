/*
 * Draw first splits the text into lines and measures each, since alignment needs the widths and
 * the line count before the first glyph can be placed. It then moves a pen along each line in
 * metres from the origin and emits four corners per visible glyph. Corner turns those plane
 * coordinates into a world point. The quads go into Raylib's current batch, so the 3D view must
 * already be begun.
 */
using System.Numerics;
using System.Text;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Lays text out on a plane in the world and sends its glyphs to Raylib's batch as textured quads.
/// Works in engine space (origin, right and up axes) and mirrors only the final corners.
/// </summary>
public static class TextQuads
{
    /// <summary>
    /// Reused between calls to spare an allocation, one list per thread; it is created on a
    /// thread's first Draw and holds nothing of use after the call.
    /// </summary>
    [ThreadStatic] private static List<(int Start, int Length, float Width)>? s_lines;

    /// <summary>
    /// Draws <paramref name="text"/> with lines of <paramref name="lineHeight"/> metres, the point of the text
    /// block that <paramref name="alignment"/> names on <paramref name="origin"/>.
    /// </summary>
    public static unsafe void Draw(Font font, string text, Vector3 origin, Vector3 right, Vector3 up, float lineHeight, TextAlignment alignment, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(text) || lineHeight <= 0f) return;
        // Metres per atlas pixel: a base size of 32 and lines of 0.5 m give 1/64.
        float scale = lineHeight / font.BaseSize;
        var lines = s_lines ??= new();
        lines.Clear();
        int start = 0;
        // Runs one step past the end so that the last line is closed like the others: "ab\ncd"
        // gives (0, 2) and (3, 2). A trailing line break adds an empty line, which counts towards
        // the height.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                lines.Add((start, i - start, Measure(font, text.AsSpan(start, i - start), scale)));
                start = i + 1;
            }
        }

        float texW = font.Texture.Width, texH = font.Texture.Height;
        float pad = font.GlyphPadding;
        // An upper bound: a rune takes one or two chars, and blanks and line breaks draw nothing.
        // Room for four vertices each is made before the quads begin.
        int glyphs = text.Length;
        Rlgl.CheckRenderBatchLimit(4 * glyphs);
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        float height = lines.Count * lineHeight;
        // Height of the first line's top above the origin. Two lines of 0.5 m give 0 for the top
        // alignments, 1 for the bottom ones and 0.5 for the rest.
        float top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height,
            _ => height * 0.5f,
        };
        for (int l = 0; l < lines.Count; l++)
        {
            var (s, len, width) = lines[l];
            float pen = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => -width,
                _ => -width * 0.5f,
            };
            float lineTop = top - l * lineHeight;
            foreach (var rune in text.AsSpan(s, len).EnumerateRunes())
            {
                int index = Raylib.GetGlyphIndex(font, rune.Value);
                var glyph = font.Glyphs[index];
                var rec = font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t' && rune.Value != '\r')
                {
                    // The quad grows by the padding on each side and the texture rectangle below
                    // grows equally, so the glyph keeps its size and its soft edge is not cut off.
                    float x0 = pen + (glyph.OffsetX - pad) * scale;
                    float x1 = x0 + (rec.Width + 2f * pad) * scale;
                    // Glyph offsets count downwards from the line's top while y here points up,
                    // hence the subtraction.
                    float y0 = lineTop - (glyph.OffsetY - pad) * scale;
                    float y1 = y0 - (rec.Height + 2f * pad) * scale;
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                    Corner(origin, right, up, x0, y0, u0, v0);
                    Corner(origin, right, up, x0, y1, u0, v1);
                    Corner(origin, right, up, x1, y1, u1, v1);
                    Corner(origin, right, up, x1, y0, u1, v0);
                }
                // Blanks draw no quad but still move the pen.
                pen += Advance(glyph, rec) * scale;
            }
        }
        Rlgl.End();
        // Unbinds the font atlas so that later shapes in the batch are not textured with it.
        Rlgl.SetTexture(0);
    }

    /// <summary>Width of one line at <paramref name="scale"/> times the atlas size.</summary>
    public static float Measure(Font font, ReadOnlySpan<char> line, float scale)
    {
        float w = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            int index = Raylib.GetGlyphIndex(font, rune.Value);
            unsafe { w += Advance(font.Glyphs[index], font.Recs[index]) * scale; }
        }
        return w;
    }

    /// <summary>
    /// In atlas pixels. A glyph with no advance of its own moves the pen by its rectangle's width,
    /// so it does not overlap the next one.
    /// </summary>
    private static float Advance(GlyphInfo glyph, Raylib_cs.Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;

    private static void Corner(Vector3 origin, Vector3 right, Vector3 up, float x, float y, float u, float v)
    {
        // x and y are metres only if right and up have length 1; longer axes stretch the text.
        var p = RaylibSpace.Point(origin + right * x + up * y);
        // The texture coordinate is stored with the next vertex, so it must be set before it.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
