using System.Diagnostics;
using Tests.Shared;

namespace Desktop.Tests;

/// <summary>
/// The executable refuses what it cannot do well with a one-line reason and an exit code that is not 0,
/// before it opens a window: nothing is played for nothing, nothing hangs or reads without bound.
/// </summary>
public sealed class CommandLineTests : IDisposable
{
    private readonly string m_dir = Path.Combine(Path.GetTempPath(), "meridax-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        try { Directory.Delete(m_dir, recursive: true); } catch (IOException) { }
    }

    private string In(string name) => Path.Combine(m_dir, name);

    /// <summary>Runs the game's executable; its exit code and what it wrote to standard error.</summary>
    private static (int Code, string[] Errors) Run(params string[] args)
    {
        using var p = ChildProcess.Start(typeof(Program).Assembly, args);
        var (code, _, errors) = Finish(p);
        return (code, errors);
    }

    /// <summary>Waits for the end of a run; its exit code and the lines of its standard output and error.</summary>
    private static (int Code, string[] Output, string[] Errors) Finish(Process p)
    {
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the executable did not end: it hangs on its command line");
        }
        return (p.ExitCode, Lines(output.GetAwaiter().GetResult()), Lines(errors.GetAwaiter().GetResult()));
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    private static void Mkfifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
    }

    [Fact]
    public void Refusals_before_the_window_give_one_line_and_exit_64()
    {
        File.WriteAllText(In("file"), "not a folder");
        File.WriteAllText(In("huge.txt"), new string('#', 5 * 1024 * 1024));
        var cases = new (string[] Args, string Line)[]
        {
            (["--data-dir", ""], "--data-dir needs a folder, got ''."),
            (["--screenshot", In("file/shot.png")], $"--screenshot: '{In("file/shot.png")}' cannot be written: '{In("file")}' is a file, not a folder."),
            (["--input", "/dev/zero"], "--input: Input script '/dev/zero' cannot be read: it is a device, not a regular file"),
            (["--input", In("huge.txt")], $"--input: Input script '{In("huge.txt")}' cannot be read: it is larger than 4 MiB, more than any file of the game holds (5 MiB)"),
            (["--scene", "Level_1"], "--scene: 'Level_1' needs the managers of the boot scene 'boot', which loads the level the saved progress picks; start without --scene."),
        };
        foreach (var (args, line) in cases)
        {
            var (code, errors) = Run(args);
            Assert.Equal(64, code);
            Assert.Equal(line, errors[0]);
        }
    }

    [Fact]
    public void The_content_check_names_a_fifo_and_a_folder_it_cannot_read_and_fails()
    {
        if (!OperatingSystem.IsLinux()) return;
        var content = In("content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "manifest.json"), "{ \"scenes\": [] }");
        Mkfifo(Path.Combine(content, "scenes", "pipe.json"));
        var locked = Path.Combine(content, "locked");
        Directory.CreateDirectory(locked);
        File.WriteAllText(Path.Combine(locked, "a.json"), "{}");
        File.SetUnixFileMode(locked, UnixFileMode.None);
        // a folder without permissions still opens for root, so the check runs as nobody there
        File.SetUnixFileMode(m_dir, (UnixFileMode)0b111_101_101);

        bool root = Environment.UserName == "root";
        // root reads the folder anyway: the check then runs as nobody, where nobody can reach this checkout
        bool asNobody = root && File.Exists("/usr/bin/setpriv") && NobodyCanRun();
        using var p = asNobody ? AsNobody("--check-content", content) : ChildProcess.Start(typeof(Program).Assembly, "--check-content", content);
        var (code, lines, _) = Finish(p);

        Assert.Equal(1, code);
        Assert.Contains("scenes/pipe.json: cannot read the file: it is a FIFO, not a regular file", lines);
        if (!root || asNobody) Assert.Contains(lines, l => l.StartsWith("locked/: cannot read the folder: ", StringComparison.Ordinal));
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool NobodyCanRun()
    {
        using var p = AsNobody("--help");
        return Finish(p).Code == 0;
    }

    private static Process AsNobody(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host)) host = Environment.ProcessPath is string self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=nobody", "--regid=nogroup", "--clear-groups", host, typeof(Program).Assembly.Location }.Concat(args)) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }
}
