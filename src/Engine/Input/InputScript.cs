using System.Globalization;

namespace Engine;

/// <summary>
/// A recorded run of a person's input: timed key and pointer events, read from a small text file so the
/// same run can be played again exactly. One event per line, "TIME EVENT ARGS", times in seconds since the
/// run started, not decreasing; '#' starts a comment. Events:
/// <code>
/// 0.5  key W down          # a key (a KeyCode name, any case) is pressed ...
/// 2    key W up            # ... and released
/// 2    pointer 640 360     # the pointer jumps to x y (window pixels, origin top-left)
/// 2    pointer 50% 80%     # ... or to fractions of the window size
/// 2.1  press               # the primary button goes down (press right / press middle for the others)
/// 2.1  glide 640 200 1.5   # the pointer moves in a straight line to x y over 1.5 s
/// 3.6  release             # the primary button goes up (release right / release middle)
/// 9    quit                # the host ends the run
/// </code>
/// </summary>
public sealed class InputScript
{
    private InputScript(string name, IReadOnlyList<InputScriptEvent> events)
    {
        Name = name;
        Events = events;
    }

    /// <summary>The file (or label) the script was read from, used in messages.</summary>
    public string Name { get; }

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<InputScriptEvent> Events { get; }

    /// <summary>Far above any recorded run; a larger file is refused unread.</summary>
    public const long MaxBytes = 4L * 1024 * 1024;

    /// <summary>Reads a script file (a regular file of at most <see cref="MaxBytes"/>); an unreadable file or a bad line throws <see cref="InputScriptException"/>.</summary>
    public static InputScript Load(string path)
    {
        string text;
        try
        {
            // a FIFO or a device such as /dev/zero would never end
            text = RegularFile.ReadAllText(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new InputScriptException($"Input script '{path}' cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string name = "input script")
    {
        var events = new List<InputScriptEvent>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        double last = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            var line = lines[i];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;

            string Where() => $"{name}:{lineNo}";
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double time) || !double.IsFinite(time) || time < 0)
                throw new InputScriptException($"{Where()}: the time '{words[0]}' is not a number of seconds of at least 0.");
            if (time < last)
                throw new InputScriptException($"{Where()}: the time {words[0]} is earlier than the line before ({last.ToString(CultureInfo.InvariantCulture)}); times must not decrease.");
            last = time;
            if (words.Length < 2) throw new InputScriptException($"{Where()}: an event is missing after the time.");

            string verb = words[1].ToLowerInvariant();
            var args = words.AsSpan(2);
            events.Add(verb switch
            {
                "key" => ParseKey(time, args, Where(), lineNo),
                "pointer" => ParsePointer(time, args, Where(), lineNo, glide: false),
                "glide" => ParsePointer(time, args, Where(), lineNo, glide: true),
                "press" => new InputScriptEvent(time, InputScriptEventKind.ButtonDown, Button: ParseButton(args, Where()), Line: lineNo),
                "release" => new InputScriptEvent(time, InputScriptEventKind.ButtonUp, Button: ParseButton(args, Where()), Line: lineNo),
                "quit" => NoArgs(new InputScriptEvent(time, InputScriptEventKind.Quit, Line: lineNo), args, Where()),
                _ => throw new InputScriptException($"{Where()}: unknown event '{words[1]}' (expected key, pointer, glide, press, release or quit)."),
            });
        }
        return new InputScript(name, events);
    }

    private static InputScriptEvent NoArgs(InputScriptEvent e, ReadOnlySpan<string> args, string where)
    {
        if (args.Length != 0) throw new InputScriptException($"{where}: '{args[0]}' is not expected after the event.");
        return e;
    }

    private static InputScriptEvent ParseKey(double time, ReadOnlySpan<string> args, string where, int line)
    {
        if (args.Length != 2) throw new InputScriptException($"{where}: expected 'key NAME down' or 'key NAME up'.");
        if (!Enum.TryParse<KeyCode>(args[0], ignoreCase: true, out var key) || key == KeyCode.None || !Enum.IsDefined(key) || int.TryParse(args[0], out _))
            throw new InputScriptException($"{where}: unknown key '{args[0]}'.");
        var kind = args[1].ToLowerInvariant() switch
        {
            "down" => InputScriptEventKind.KeyDown,
            "up" => InputScriptEventKind.KeyUp,
            _ => throw new InputScriptException($"{where}: expected 'down' or 'up' after the key, not '{args[1]}'."),
        };
        return new InputScriptEvent(time, kind, Key: key, Line: line);
    }

    private static InputScriptEvent ParsePointer(double time, ReadOnlySpan<string> args, string where, int line, bool glide)
    {
        int expected = glide ? 3 : 2;
        if (args.Length != expected)
            throw new InputScriptException(glide ? $"{where}: expected 'glide X Y SECONDS'." : $"{where}: expected 'pointer X Y'.");
        var (x, rx) = ParseCoordinate(args[0], where);
        var (y, ry) = ParseCoordinate(args[1], where);
        if (rx != ry) throw new InputScriptException($"{where}: give both coordinates in pixels or both in percent.");
        double duration = 0;
        if (glide && (!double.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out duration) || !double.IsFinite(duration) || duration < 0))
            throw new InputScriptException($"{where}: the glide time '{args[2]}' is not a number of seconds of at least 0.");
        return new InputScriptEvent(time, glide ? InputScriptEventKind.PointerGlide : InputScriptEventKind.PointerMove,
            X: x, Y: y, Relative: rx, Duration: duration, Line: line);
    }

    private static (float Value, bool Relative) ParseCoordinate(string word, string where)
    {
        bool relative = word.EndsWith('%');
        var number = relative ? word[..^1] : word;
        if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new InputScriptException($"{where}: the coordinate '{word}' is not a number of pixels or a percentage.");
        return (relative ? v / 100f : v, relative);
    }

    private static int ParseButton(ReadOnlySpan<string> args, string where)
    {
        if (args.Length == 0) return 0;
        if (args.Length > 1) throw new InputScriptException($"{where}: '{args[1]}' is not expected after the button.");
        return args[0].ToLowerInvariant() switch
        {
            "left" or "primary" => 0,
            "right" => 1,
            "middle" => 2,
            _ => throw new InputScriptException($"{where}: unknown button '{args[0]}' (expected left, right or middle)."),
        };
    }
}
