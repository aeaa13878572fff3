using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Lays out the text commands of the interface with the window font and sends the glyphs to Raylib's batch
/// as triangles: lines of the command's font size, each placed in the rectangle by the alignment, widths by
/// the same glyph advances the interface's text measurer uses, so auto-sized text fits what is painted.
/// Unturned text starts on whole pixels to stay crisp.
/// </summary>
public sealed unsafe class CanvasText
{
    private readonly Font m_font;
    // glyph index of each Latin-1 codepoint, so most characters skip the font's linear search
    private readonly int[] m_latin = new int[256];

    public CanvasText(Font font)
    {
        m_font = font;
        for (int c = 0; c < m_latin.Length; c++) m_latin[c] = Raylib.GetGlyphIndex(font, c);
    }

    public void Draw(in UiDrawCommand cmd, Raylib_cs.Color color)
    {
        var text = cmd.Text;
        if (string.IsNullOrEmpty(text) || !(cmd.FontSize > 0f)) return;
        float lineHeight = cmd.FontSize;
        float scale = lineHeight / m_font.BaseSize;
        var r = cmd.Rect;

        int lines = 1;
        foreach (char ch in text) if (ch == '\n') lines++;
        float block = lines * lineHeight;
        float top = cmd.Alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => r.yMin,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => r.yMax - block,
            _ => r.yMin + (r.height - block) * 0.5f,
        };

        bool turned = cmd.Rotation != 0f;
        float angle = cmd.Rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        var origin = cmd.Origin;
        float texW = m_font.Texture.Width, texH = m_font.Texture.Height;
        float pad = m_font.GlyphPadding;

        int start = 0;
        for (int line = 0; line < lines; line++)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            var span = text.AsSpan(start, end - start);
            // a line at a time, so a long text never outgrows Raylib's batch mid-glyph
            Rlgl.CheckRenderBatchLimit(6 * span.Length);
            RaylibBatch.BeginTriangles(m_font.Texture.Id);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            float width = TextQuads.Measure(m_font, span, scale);
            float pen = cmd.Alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => r.xMin,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => r.xMax - width,
                _ => r.xMin + (r.width - width) * 0.5f,
            };
            float lineTop = top + line * lineHeight;
            if (!turned)
            {
                pen = MathF.Round(pen);
                lineTop = MathF.Round(lineTop);
            }
            foreach (var rune in span.EnumerateRunes())
            {
                int index = rune.Value < m_latin.Length ? m_latin[rune.Value] : Raylib.GetGlyphIndex(m_font, rune.Value);
                var glyph = m_font.Glyphs[index];
                var rec = m_font.Recs[index];
                if (rune.Value != ' ' && rune.Value != '\t' && rune.Value != '\r')
                {
                    float x0 = pen + (glyph.OffsetX - pad) * scale;
                    float y0 = lineTop + (glyph.OffsetY - pad) * scale;
                    float x1 = x0 + (rec.Width + 2f * pad) * scale;
                    float y1 = y0 + (rec.Height + 2f * pad) * scale;
                    float u0 = (rec.X - pad) / texW, u1 = (rec.X + rec.Width + pad) / texW;
                    float v0 = (rec.Y - pad) / texH, v1 = (rec.Y + rec.Height + pad) / texH;
                    Corner(x0, y0, u0, v0);
                    Corner(x0, y1, u0, v1);
                    Corner(x1, y1, u1, v1);
                    Corner(x0, y0, u0, v0);
                    Corner(x1, y1, u1, v1);
                    Corner(x1, y0, u1, v0);
                }
                if (rune.Value != '\r') pen += (glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width) * scale;
            }
            Rlgl.End();
            start = end + 1;
        }

        void Corner(float x, float y, float u, float v)
        {
            if (turned)
            {
                float dx = x - origin.X, dy = y - origin.Y;
                x = origin.X + dx * cos - dy * sin;
                y = origin.Y + dx * sin + dy * cos;
            }
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x, y);
        }
    }
}
