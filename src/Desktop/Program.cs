namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(HostOptions.Usage);
            return 64;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        if (options.CheckImagePath != null) return ImageCheck.Run(options.CheckImagePath);
        if (options.CheckContent)
        {
            // the content check hooks in here
            Console.Error.WriteLine("--check-content: there are no content files to check yet.");
            return 1;
        }
        if (!SceneCatalog.TryGet(options.Scene, out var build))
        {
            Console.Error.WriteLine($"--scene: no scene named '{options.Scene}'. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return 64;
        }
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return DesktopWindow.NoDisplayExitCode;
        }
        if (options.BenchRender) return RenderBenchmark.Run(options);
        return new DesktopHost(options).Run(build);
    }
}
