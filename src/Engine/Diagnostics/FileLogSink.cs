using System.Diagnostics;
using System.Text;

namespace Engine;

/// <summary>
/// Appends lines to a file, each written through at once so a crash keeps what was said. At
/// <see cref="RotateBytes"/> the file is renamed to "NAME.1" (replacing the one before) and a new one begun.
/// A write that fails (a full disk, the folder gone) never throws: the line is lost from the file, the file
/// is closed, and it is opened again on a later line, so the log resumes once there is room.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultRotateBytes = 1024 * 1024;


    private readonly object m_lock = new();
    private FileStream? m_stream;
    private long m_length;
    private long m_failedAt;
    private bool m_disposed;

    public FileLogSink(string path, long rotateBytes = DefaultRotateBytes)
    {
        Path = System.IO.Path.GetFullPath(path);
        RotateBytes = Math.Max(1, rotateBytes);
        lock (m_lock) TryOpen();
    }

    public string Path { get; }

    /// <summary>The previous file, kept after a rotation.</summary>
    public string OldPath => Path + ".1";

    public long RotateBytes { get; }

    /// <summary>How long a failed file is left alone before it is opened again.</summary>
    public TimeSpan RetryAfter { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Why the last write or open failed, or null while the file is being written.</summary>
    public string? Problem { get; private set; }

    public void Write(LogLevel level, string message)
    {
        var bytes = Encoding.UTF8.GetBytes($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {level,-7} {message}\n");
        lock (m_lock)
        {
            if (m_disposed) return;
            if (m_stream == null && (Stopwatch.GetElapsedTime(m_failedAt) < RetryAfter || !TryOpen())) return;
            try
            {
                if (m_length > 0 && m_length + bytes.Length > RotateBytes) Rotate();
                m_stream!.Write(bytes);
                m_stream.Flush();
                m_length += bytes.Length;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                Fail(e);
            }
        }
    }

    private bool TryOpen()
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // no buffer of its own: a line is on its way to the disk when Write returns, and nothing is left to flush on failure
            m_stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
            m_length = m_stream.Length;
            Problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Fail(e);
            return false;
        }
    }

    private void Rotate()
    {
        Close();
        File.Move(Path, OldPath, overwrite: true);
        if (!TryOpen()) throw new IOException(Problem);
    }

    private void Fail(Exception e)
    {
        Problem = e.Message;
        Close();
        m_failedAt = Stopwatch.GetTimestamp();
    }

    private void Close()
    {
        try
        {
            m_stream?.Dispose();
        }
        catch (Exception)
        {
            // the file is given up either way
        }
        m_stream = null;
        m_length = 0;
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_disposed = true;
            Close();
        }
    }
}
