namespace Bench.Content;

/// <summary>The scene format as plain objects: what System.Text.Json alone makes of the files (the parse floor).</summary>
public sealed class SceneDocument
{
    public List<ObjectDocument>? objects { get; set; }
}
