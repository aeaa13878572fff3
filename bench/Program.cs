namespace Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Contains("content-load")) return Content.ContentLoadBench.Run();
        Console.WriteLine("benchmarks: none yet");
        return 0;
    }
}
