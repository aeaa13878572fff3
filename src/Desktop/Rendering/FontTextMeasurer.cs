/*
 * Measures each newline-separated line with TextQuads and returns the widest width and the line
 * count times the font size, both zero for empty text.
 */
using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>The window font's real metrics for the interface's text sizing: lines of fontSize, widths by glyph advance.</summary>
public sealed class FontTextMeasurer : ITextMeasurer
{
    private readonly Font m_font;

    public FontTextMeasurer(Font font) => m_font = font;

    public Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0f) return Vector2.Zero;
        float scale = fontSize / m_font.BaseSize;
        float widest = 0f;
        int lines = 0, start = 0;
        // One step past the end closes the last line, so "a\nb" measures spans starting at 0 and
        // 2, and "a\n" still counts two lines.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, TextQuads.Measure(m_font, text.AsSpan(start, i - start), scale));
            lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * fontSize);
    }
}
