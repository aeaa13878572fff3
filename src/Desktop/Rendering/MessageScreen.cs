using System.Numerics;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// What the player must be told, drawn over the frame: the errors the game reported as a plain message
/// screen, each naming what is wrong where, until the player dismisses it (Enter, Space or a click); and
/// notices (progress that cannot be saved) as a band along the top, for as long as they hold.
/// </summary>
public sealed class MessageScreen
{
    private const string Title = "Something went wrong";
    private const string Hint = "The log has this too. Press Enter or click to close this message.";

    private static readonly Raylib_cs.Color s_shade = new(20, 22, 34, 235);
    private static readonly Raylib_cs.Color s_band = new(150, 60, 30, 230);
    private static readonly Raylib_cs.Color s_text = new(245, 245, 245, 255);
    private static readonly Raylib_cs.Color s_quiet = new(190, 192, 204, 255);

    private readonly Font m_font;

    public MessageScreen(HostFont font) => m_font = font.Font;

    /// <summary>The player read the message screen: Enter, Space or a click sends it away.</summary>
    public static void HandleInput(MessageBoard board)
    {
        if (board.Errors.Count == 0) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.Space) || Raylib.IsMouseButtonPressed(MouseButton.Left))
            board.DismissErrors();
    }

    public void Draw(MessageBoard board, int width, int height)
    {
        float unit = Math.Clamp(height / 36f, 12f, 28f);
        if (board.Errors.Count > 0) DrawErrors(board.Errors, width, height, unit);
        var notices = board.Notices.ToArray();
        if (notices.Length > 0) DrawNotices(notices, width, unit);
    }

    private void DrawErrors(IReadOnlyList<string> errors, int width, int height, float unit)
    {
        Raylib.DrawRectangle(0, 0, width, height, s_shade);
        float margin = Math.Max(unit * 2f, width * 0.08f);
        float maxWidth = width - 2f * margin;
        float y = margin;
        Text(Title, margin, ref y, unit * 1.4f, s_text);
        y += unit * 0.6f;
        float last = height - margin - unit * 3f;
        foreach (var line in errors.SelectMany(e => Wrap(e, maxWidth, s => Measure(s, unit)).Append("")))
        {
            if (y > last)
            {
                // more than the window holds: the log has the rest
                Text("…", margin, ref y, unit, s_text);
                break;
            }
            if (line.Length == 0) y += unit * 0.5f;
            else Text(line, margin, ref y, unit, s_text);
        }
        float hintY = height - margin - unit;
        foreach (var line in Wrap(Hint, maxWidth, s => Measure(s, unit * 0.8f)))
            Text(line, margin, ref hintY, unit * 0.8f, s_quiet);
    }

    private void DrawNotices(string[] notices, int width, float unit)
    {
        float size = unit * 0.8f;
        var lines = notices.SelectMany(n => Wrap(n, width - 2f * unit, s => Measure(s, size))).ToArray();
        Raylib.DrawRectangle(0, 0, width, (int)(lines.Length * size * 1.3f + unit), s_band);
        float y = unit * 0.5f;
        foreach (var line in lines) Text(line, unit, ref y, size, s_text);
    }

    private void Text(string text, float x, ref float y, float size, Raylib_cs.Color color)
    {
        Raylib.DrawTextEx(m_font, text, new Vector2(x, y), size, size / 16f, color);
        y += size * 1.3f;
    }

    private float Measure(string text, float size) => Raylib.MeasureTextEx(m_font, text, size, size / 16f).X;

    /// <summary>The lines of <paramref name="text"/> (its own line breaks kept) broken between words to fit <paramref name="maxWidth"/>; a word longer than a line is cut.</summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            string line = "";
            foreach (var word in paragraph.Split(' '))
            {
                string tried = line.Length == 0 ? word : line + " " + word;
                if (measure(tried) <= maxWidth)
                {
                    line = tried;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    int fit = line.Length - 1;
                    while (fit > 1 && measure(line[..fit]) > maxWidth) fit--;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
