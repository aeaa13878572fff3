using System.Diagnostics;
using System.Reflection;

namespace Tests.Shared;

/// <summary>Starts a test assembly as a program of its own, so a test can kill it at a moment of its choice.</summary>
internal static class ChildProcess
{
    /// <summary>Runs <paramref name="assembly"/>'s entry point with <paramref name="args"/>, its output redirected.</summary>
    public static Process Start(Assembly assembly, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(host))
        {
            var self = Environment.ProcessPath;
            host = self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
        var psi = new ProcessStartInfo(host)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi) ?? throw new InvalidOperationException($"{assembly.GetName().Name} did not start");
    }
}
