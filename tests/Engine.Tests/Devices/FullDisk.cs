using System.Diagnostics;

namespace Engine.Tests.Devices;

/// <summary>
/// A folder on a real file system that can be filled to the last byte: a small tmpfs mounted for the test
/// where the test may mount one (root on Linux). Elsewhere <see cref="Create"/> gives null and a test uses
/// a link to /dev/full, whose every write fails with "no space left on device".
/// </summary>
public sealed class FullDisk : IDisposable
{
    private readonly List<string> m_ballast = new();

    private FullDisk(string path) => Path = path;

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <param name="readOnly">A file system mounted read-only instead, which no write reaches.</param>
    public static FullDisk? Create(int kib = 256, bool readOnly = false)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var dir = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "meridax-fulldisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        if (Run("mount", "-t", "tmpfs", "-o", $"{(readOnly ? "ro," : "")}size={kib}k", "tmpfs", dir) == 0) return new FullDisk(dir);
        Directory.Delete(dir);
        return null;
    }

    /// <summary>Takes every free byte.</summary>
    public void Fill()
    {
        var file = File($"ballast-{m_ballast.Count}");
        m_ballast.Add(file);
        using var fs = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 1);
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
        }
        // the last partial pages too
        try
        {
            while (true) fs.WriteByte(1);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Gives the space back.</summary>
    public void Free()
    {
        foreach (var f in m_ballast) System.IO.File.Delete(f);
        m_ballast.Clear();
    }

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static int Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
