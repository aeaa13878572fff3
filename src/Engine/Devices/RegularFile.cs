using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// Whole-file reads of the game's data (content, saved data, input scripts) that only read regular files
/// up to a size limit: a FIFO named like a data file would block the read for ever, a device such as
/// /dev/zero would never end, and a huge file would exhaust memory. Each refusal is an
/// <see cref="IOException"/> whose message is the reason.
/// </summary>
public static class RegularFile
{
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const int ModeOffset = 28;
    private const int FileTypeMask = 0xF000;
    private const int RegularType = 0x8000;

    private static bool s_noStatx;

    /// <summary>Null when <paramref name="path"/> is a regular file (a link to one counts), else what it is instead.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "it is a folder, not a file";
        if (!File.Exists(path)) return "no such file";
        return Kind(path) switch
        {
            null or RegularType => null,
            0x1000 => "it is a FIFO, not a regular file",
            0x2000 or 0x6000 => "it is a device, not a regular file",
            0xC000 => "it is a socket, not a regular file",
            _ => "it is not a regular file",
        };
    }

    /// <summary>The bytes of a regular file of at most <paramref name="maxBytes"/> bytes.</summary>
    /// <exception cref="IOException">Missing, not a regular file, too large, or unreadable; the message says which.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        if (Problem(path) is string problem) throw new IOException(problem);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        long length = stream.Length;
        if (length > maxBytes) throw new IOException($"{TooLarge(maxBytes)} ({FormatSize(length)})");
        // the length is read again while reading: the file may grow under us
        var buffer = new MemoryStream((int)length);
        var chunk = new byte[64 * 1024];
        int n;
        while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > maxBytes) throw new IOException(TooLarge(maxBytes));
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a regular UTF-8 file (a byte-order mark is skipped) of at most <paramref name="maxBytes"/> bytes.</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        int start = bytes.AsSpan().StartsWith(Utf8Bom) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, start, bytes.Length - start);
    }

    internal static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    private static string TooLarge(long max) => $"it is larger than {FormatSize(max)}, more than any file of the game holds";

    private static string FormatSize(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024.0):0.#} MiB" : bytes >= 1024 ? $"{bytes / 1024.0:0.#} KiB" : $"{bytes} bytes";

    /// <summary>The file-type bits of the file a path leads to, or null when the system cannot tell (then it counts as regular).</summary>
    private static int? Kind(string path)
    {
        if (!OperatingSystem.IsLinux() || s_noStatx) return null;
        var buffer = new byte[256];
        try
        {
            if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            s_noStatx = true;
            return null;
        }
        int mode = BitConverter.ToUInt16(buffer, ModeOffset);
        return mode & FileTypeMask;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, string path, int flags, uint mask, byte[] buffer);
}
