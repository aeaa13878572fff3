using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>Writes a whole file so that a process killed at any moment leaves either the old file or the new one.</summary>
public static class AtomicFile
{
    /// <summary>Writes a temporary file beside <paramref name="path"/>, forces it to disk and renames it over the old one.</summary>
    /// <exception cref="IOException">The write failed; the old file, if any, is untouched and no temporary file is left.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes) => WriteAllBytes(path, TempPathOf(path), bytes);

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TempPathOf(string path) => path + ".tmp";

    /// <summary>
    /// As <see cref="WriteAllBytes(string, ReadOnlySpan{byte})"/>, through the temporary file <paramref name="temp"/>
    /// (<see cref="TempPathOf"/>), which a caller that writes the same file again and again keeps.
    /// </summary>
    public static void WriteAllBytes(string path, string temp, ReadOnlySpan<byte> bytes)
    {
        try
        {
            // the bytes go in one write through the bare handle: no stream or buffer of its own
            using (var handle = OpenTemp(path, temp))
            {
                RandomAccess.Write(handle, bytes, 0);
                RandomAccess.FlushToDisk(handle);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception) { /* the next write overwrites it */ }
            throw;
        }
    }

    // the folder is made when it is missing (the first write, or removed meanwhile), not looked up every time
    private static SafeFileHandle OpenTemp(string path, string temp)
    {
        try
        {
            return File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        catch (DirectoryNotFoundException)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            return File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None);
        }
    }
}
