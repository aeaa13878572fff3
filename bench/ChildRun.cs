using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>
/// Runs this bench executable again, in a fresh process, for one measurement that must not share a process
/// with anything else (a boot's first frames, a working set). The child prints one line "figures name=value
/// ..." (and any lines of its own, which the parent may read).
/// </summary>
internal static class ChildRun
{
    /// <summary>The child's figures and its other output lines; null (with the reason written) when it failed.</summary>
    public static (Dictionary<string, double> Figures, string[] Lines)? Run(TextWriter output, params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // run through the same host as this process: "dotnet Bench.dll" or the apphost
        var entry = typeof(ChildRun).Assembly.Location;
        if (!Path.GetFileNameWithoutExtension(Environment.ProcessPath!).Equals("Bench", StringComparison.OrdinalIgnoreCase)) start.ArgumentList.Add(entry);
        foreach (var arg in args) start.ArgumentList.Add(arg);
        using var process = Process.Start(start)!;
        // read the error stream on its own, so a child that writes much there cannot block on a full pipe
        var errors = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = lines.FirstOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (process.ExitCode != 0 || line == null)
        {
            output.WriteLine($"  a child run ({string.Join(' ', args)}) failed (exit {process.ExitCode}): {errors.Result.Trim()} {text.Trim()}");
            return null;
        }
        var figures = line["figures ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => p.Split('='))
            .ToDictionary(p => p[0], p => double.Parse(p[1], CultureInfo.InvariantCulture));
        return (figures, lines.Where(l => !ReferenceEquals(l, line)).ToArray());
    }
}
