namespace Engine;

/// <summary>Keeps every line in memory, so tests can read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public void Write(LogLevel level, string message) => Lines.Add((level, message));

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public int Count(string message) => Lines.Count(l => l.Message == message);
}
