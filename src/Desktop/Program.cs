using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("--help"))
        {
            Console.WriteLine("Usage: dotnet run --project src/Desktop [-- --frames N] [--data-dir DIR]");
            return 0;
        }
        int d = Array.IndexOf(args, "--data-dir");
        if (d >= 0)
        {
            if (d + 1 >= args.Length)
            {
                Console.Error.WriteLine("--data-dir needs a directory");
                return 2;
            }
            DataDirectory.Override = args[d + 1];
        }
        Debug.AddSink(new ConsoleLogSink());
        Debug.AddSink(new FileLogSink(DataDirectory.LogFile));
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
