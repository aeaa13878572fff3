/*
 * Holds one scene object or template as parsed; on an instance, HandBuilder skips null properties,
 * so the template's values stay.
 */
using System.Text.Json;

namespace Bench.Content;

public sealed class ObjectDocument
{
    public string? name { get; set; }
    public string? tag { get; set; }
    public bool? active { get; set; }
    public float[]? position { get; set; }
    public float[]? rotation { get; set; }
    /// <summary>
    /// Kept raw because it may be one number, 2 giving (2, 2, 2), or an x, y, z array.
    /// </summary>
    public JsonElement? scale { get; set; }
    public string? template { get; set; }
    public List<Dictionary<string, JsonElement>>? components { get; set; }
    public List<ObjectDocument>? children { get; set; }
    public Dictionary<string, ObjectDocument>? overrides { get; set; }
}
