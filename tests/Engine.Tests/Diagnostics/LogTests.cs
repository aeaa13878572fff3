/*
 * Tests the logging calls on Debug and the file and console sinks, above all how they behave when
 * a sink or a message fails. The constructor registers a memory sink with the static Debug class
 * and Dispose takes it out again, so each test can read what was logged from m_memory. Sinks that
 * a test adds itself are removed in a finally block, because they would otherwise go on receiving
 * lines from later tests. File tests write into a temporary directory or onto a small disk that
 * can be filled.
 */
using Engine.Tests.Devices;

namespace Engine.Tests.Diagnostics;

public class LogTests : IDisposable
{
    private readonly TempDirectory m_dir = new();
    private readonly MemoryLogSink m_memory = new();

    public LogTests() => Debug.AddSink(m_memory);

    public void Dispose()
    {
        Debug.RemoveSink(m_memory);
        m_dir.Dispose();
    }

    private sealed class BrokenSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("No space left on device");
    }

    private sealed class BrokenMessage
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    [Fact]
    public void Logging_never_throws_and_a_failing_sink_costs_only_its_own_copy()
    {
        var broken = new BrokenSink();
        Debug.AddSink(broken);
        try
        {
            Debug.LogError("the game stopped");
            // Formatting this message throws, so a substitute line has to appear as the second
            // entry in m_memory.
            Debug.Log(new BrokenMessage());
        }
        finally
        {
            Debug.RemoveSink(broken);
        }
        Assert.Equal("the game stopped", m_memory.Lines[0].Message);
        Assert.Contains("could not be written", m_memory.Lines[1].Message);
    }

    [Fact]
    public void The_log_file_is_rotated_at_its_size_keeping_one_old_file()
    {
        string path = m_dir.File("game.log");
        using var sink = new FileLogSink(path, rotateBytes: 1000);
        // The messages alone come to 1910 characters (10 of 47 and 30 of 48), so a limit of 1000
        // bytes forces a rotation.
        for (int i = 0; i < 40; i++) sink.Write(LogLevel.Info, $"line {i} " + new string('x', 40));

        Assert.True(new FileInfo(path).Length <= 1000);
        Assert.True(new FileInfo(sink.OldPath).Length <= 1000);
        Assert.Equal(["game.log", "game.log.1"], m_dir.Files().Order());
        Assert.EndsWith("line 39 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        // nothing between the two files is lost: the old one ends where the new one starts
        Assert.Equal(LineNumber(File.ReadAllLines(path)[0]) - 1, LineNumber(File.ReadAllLines(sink.OldPath)[^1]));

        // a log that is already large when the game starts is rotated at its first line
        using (var again = new FileLogSink(path, rotateBytes: 100)) again.Write(LogLevel.Warning, "new run");
        // Only "new run" is left, so the earlier lines were moved away before the write and not
        // after it.
        Assert.Single(File.ReadAllLines(path));
    }

    private static int LineNumber(string line) => int.Parse(System.Text.RegularExpressions.Regex.Match(line, @"line (\d+)").Groups[1].Value);

    [Fact]
    public void A_full_disk_loses_lines_from_the_file_only_and_the_log_resumes_when_there_is_room()
    {
        using var disk = FullDisk.Create();
        string path = disk?.File("game.log") ?? m_dir.File("game.log");
        // no file system to fill here: the log goes to a device that is always full
        if (disk == null) File.CreateSymbolicLink(path, "/dev/full");
        // With no waiting time the sink may try the file again at the next write, so "after" need
        // not wait for a retry period.
        using var sink = new FileLogSink(path) { RetryAfter = TimeSpan.Zero };
        sink.Write(LogLevel.Info, "before");
        disk?.Fill();

        Debug.AddSink(sink);
        try
        {
            // more than the page the file already has
            for (int i = 0; i < 100; i++) Debug.LogError($"lost {i} " + new string('x', 100));
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
        Assert.NotNull(sink.Problem);
        // The memory sink must hold all 100 lines although the file sink was failing meanwhile.
        Assert.Equal(100, m_memory.Lines.Count(l => l.Message.StartsWith("lost ")));

        // /dev/full never gains room, so recovery can be checked only on a disk that can be freed.
        if (disk == null) return;
        disk.Free();
        sink.Write(LogLevel.Info, "after");
        Assert.Null(sink.Problem);
        Assert.EndsWith("after", File.ReadAllLines(path)[^1]);
    }

    [Fact]
    public void The_console_shows_warnings_and_errors_by_default()
    {
        var console = new ConsoleLogSink();
        Assert.Equal(LogLevel.Warning, console.Minimum);
        var output = new StringWriter();
        var previous = Console.Out;
        // Console.Out belongs to the whole process, so the previous writer is put back even if the
        // write throws.
        Console.SetOut(output);
        try
        {
            console.Write(LogLevel.Info, "Data Found. Type : MERIDAX.Player");
        }
        finally
        {
            Console.SetOut(previous);
        }
        Assert.Equal("", output.ToString());
    }
}
