using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains(ContentCheck.Option)) return ContentCheck.RunCommandLine(args, Console.Out);
        if (args.Contains("--help"))
        {
            Console.WriteLine("Usage: dotnet run --project src/Desktop [-- --frames N]");
            return 0;
        }
        int frames = 60;
        int i = Array.IndexOf(args, "--frames");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var n)) frames = n;
        var runtime = Runtime.Create();
        runtime.RunFrames(frames);
        runtime.Quit();
        Console.WriteLine($"ran {frames} frames headless");
        return 0;
    }
}
