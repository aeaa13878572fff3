namespace Bench.Content;

/// <summary>The content loader's figures as a harness entry.</summary>
public sealed class ContentLoadBenchmark : IBenchmark
{
    public string Name => "content-load";
    public string Description => "a 2,000-object scene of template instances against the JSON parse floor";

    public bool Run(TextWriter output) => ContentLoadBench.Run() == 0;
}
