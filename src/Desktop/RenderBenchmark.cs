namespace Desktop;

public static class RenderBenchmark
{
    public static int Run(HostOptions options) => 0;
}
