/*
 * Sorts a parsed file into a kind by its top-level keys alone, and words kinds for error messages.
 */
using System.Text.Json;

namespace Engine;

internal static class ContentKinds
{
    public static ContentKind Of(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) return ContentKind.Unknown;
        // Tested before "type", so an object with both keys is a scene, whatever their values.
        if (root.TryGetProperty("objects", out _)) return ContentKind.Scene;
        if (root.TryGetProperty("type", out _)) return ContentKind.Asset;
        // The fallback: even {} counts as a template.
        return ContentKind.Template;
    }

    public static string Article(ContentKind kind) => kind switch
    {
        ContentKind.Scene => "a scene file",
        ContentKind.Template => "a template file",
        ContentKind.Asset => "an asset file",
        _ => "a content file",
    };
}
