namespace Engine;

/// <summary>
/// Writes log lines to the console: info to standard output, warnings and errors to standard error.
/// By default only warnings and errors are shown; the log file keeps everything.
/// </summary>
public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink(LogLevel minimum = LogLevel.Warning) => Minimum = minimum;

    public LogLevel Minimum { get; }

    public void Write(LogLevel level, string message)
    {
        if (level < Minimum) return;
        var writer = level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}
