namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("tweens")) { TweenTaskBench.Run(); return 0; }
        Console.WriteLine("benchmarks: none yet");
        return 0;
    }
}
