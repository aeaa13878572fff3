namespace Bench;

/// <summary>The walkable-map figures as a harness entry.</summary>
public sealed class NavigationBenchmark : IBenchmark
{
    public string Name => "navigation";
    public string Description => "walkable map: rebuild, path queries, 50 agents, path length (40 x 40 m, 60 obstacles)";

    public bool Run(TextWriter output)
    {
        NavigationBench.Run();
        return true;
    }
}
