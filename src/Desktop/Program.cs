using Engine;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // the content check takes an optional folder, so it reads the raw arguments
        if (args.Contains(ContentCheck.Option)) return ContentCheck.RunCommandLine(args, Console.Out);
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
        if (!SceneCatalog.TryGet(options.Scene, out var build))
        {
            Console.Error.WriteLine($"--scene: no scene named '{options.Scene}'. Scenes: {string.Join(", ", SceneCatalog.Names)}.");
            return 64;
        }
        InputScript? script = null;
        if (options.InputPath != null)
        {
            try
            {
                script = InputScript.Load(options.InputPath);
            }
            catch (InputScriptException e)
            {
                Console.Error.WriteLine($"--input: {e.Message}");
                return 64;
            }
        }
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine(DesktopWindow.NoDisplayMessage);
            return DesktopWindow.NoDisplayExitCode;
        }
        if (options.BenchRender) return RenderBenchmark.Run(options);
        return new DesktopHost(options, script).Run(build);
    }
}
