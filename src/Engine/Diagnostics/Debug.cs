namespace Engine;

/// <summary>
/// The debug log. Sinks are process-wide; with none added, lines go nowhere. Logging never throws: a sink
/// that fails (a full disk, a closed console) loses that line and the others still get it, so a failure
/// report can always be written.
/// </summary>
public static class Debug
{
    private static ILogSink[] s_sinks = Array.Empty<ILogSink>();
    private static readonly object s_lock = new();

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = s_sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks = s_sinks.Where(s => s != sink).ToArray();
    }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);
    public static void LogException(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, object? message)
    {
        var sinks = s_sinks;
        if (sinks.Length == 0) return;
        string text;
        try
        {
            text = message?.ToString() ?? "Null";
        }
        catch (Exception e)
        {
            text = $"({message!.GetType().Name} could not be written: {e.Message})";
        }
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, text);
            }
            catch (Exception)
            {
                // nowhere left to say it; the other sinks still have the line
            }
        }
    }
}
