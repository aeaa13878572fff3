/*
 * Turns the manifest in the content root into a lookup from scene name to content path, with a
 * list that keeps the manifest's order. Read is the way in: it opens the file, walks the entries,
 * has the ContentLibrary normalize each path and stores the good ones through TryAdd. Faults go to
 * the caller's error list and reading goes on with the next entry, so the result may be empty or
 * partial, and only the errors tell why.
 */
using System.Text.Json;

namespace Engine;

/// <summary>
/// The built scenes: content/manifest.json lists the scene files that can be loaded by name.
/// <code>
/// { "scenes": [ "scenes/boot.json", { "name": "Level 1", "path": "scenes/level1.json" } ] }
/// </code>
/// A scene listed by path alone is named after its file ("scenes/boot.json" is "boot").
/// </summary>
public sealed class ContentManifest
{
    public const string FileName = "manifest.json";

    /// <summary>
    /// Holds the same scenes as m_scenes: TryAdd writes both together. Ordinal comparison makes
    /// "Boot" and "boot" two different scenes.
    /// </summary>
    private readonly Dictionary<string, string> m_byName = new(StringComparer.Ordinal);
    private readonly List<(string Name, string Path)> m_scenes = new();

    /// <summary>Built scenes in manifest order: their names and content paths.</summary>
    public IReadOnlyList<(string Name, string Path)> Scenes => m_scenes;

    public bool TryGetScenePath(string name, out string path) => m_byName.TryGetValue(name, out path!);

    /// <summary>Reads the manifest of a content root, recording every fault in <paramref name="errors"/>.</summary>
    internal static ContentManifest Read(ContentLibrary library, List<ContentError> errors)
    {
        var manifest = new ContentManifest();
        var full = System.IO.Path.Combine(library.RootPath, FileName);
        if (!File.Exists(full))
        {
            errors.Add(new ContentError(FileName, "", $"no {FileName} in the content folder '{library.RootPath}'"));
            return manifest;
        }
        // The file is disposed on return, so the manifest must keep strings taken out of it and no
        // JsonElement.
        using var file = ContentFile.Read(full, FileName, errors);
        if (file == null) return manifest;
        var root = file.Root;
        var at = JsonPath.Root;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(FileName, at.ToString(), "expected an object with a \"scenes\" list"));
            return manifest;
        }
        foreach (var prop in root.EnumerateObject())
        {
            if (prop.Name != "scenes")
            {
                errors.Add(new ContentError(FileName, at.Key(prop.Name).ToString(), $"unknown key '{prop.Name}' (expected \"scenes\")"));
                continue;
            }
            if (prop.Value.ValueKind != JsonValueKind.Array)
            {
                errors.Add(new ContentError(FileName, at.Key("scenes").ToString(), "expected a list of scene files"));
                continue;
            }
            int i = 0;
            foreach (var entry in prop.Value.EnumerateArray())
            {
                // The index advances before the entry is checked, so errors match places in the
                // file: if entry 0 is rejected, the next is still $.scenes[1].
                var ep = at.Key("scenes").Index(i++);
                string? name = null, path = null;
                if (entry.ValueKind == JsonValueKind.String) path = entry.GetString();
                else if (entry.ValueKind == JsonValueKind.Object)
                {
                    foreach (var p in entry.EnumerateObject())
                    {
                        // A value of the wrong kind, such as "name": 5, is reported but does not
                        // drop the entry: with a good path it is still added, named after its
                        // file.
                        if (p.Name == "name" && p.Value.ValueKind == JsonValueKind.String) name = p.Value.GetString();
                        else if (p.Name == "path" && p.Value.ValueKind == JsonValueKind.String) path = p.Value.GetString();
                        else errors.Add(new ContentError(FileName, ep.Key(p.Name).ToString(), $"unexpected '{p.Name}': a scene entry has a \"name\" and a \"path\" (strings)"));
                    }
                }
                // Catches an empty string, an object without a usable "path", and entries of other
                // kinds such as numbers, for which path is still null.
                if (string.IsNullOrEmpty(path))
                {
                    errors.Add(new ContentError(FileName, ep.ToString(), "expected a scene file path, or { \"name\": ..., \"path\": ... }"));
                    continue;
                }
                var normal = library.Normalize(path, out var pathError);
                if (normal == null)
                {
                    errors.Add(new ContentError(FileName, ep.ToString(), pathError!));
                    continue;
                }
                if (!File.Exists(library.FullPath(normal)))
                {
                    errors.Add(new ContentError(FileName, ep.ToString(), $"the scene file '{normal}' does not exist"));
                    continue;
                }
                // "scenes/a/boot.json" and "scenes/b/boot.json", both listed without a name,
                // become "boot" and clash.
                name ??= System.IO.Path.GetFileNameWithoutExtension(normal);
                if (manifest.TryAdd(name, normal) is string clash)
                {
                    errors.Add(new ContentError(FileName, ep.ToString(), $"two scenes are named '{name}' ({clash} and {normal})"));
                }
            }
        }
        return manifest;
    }

    /// <summary>
    /// Returns null once the scene is stored, or the path already holding the name; on a clash
    /// neither collection changes and the earlier scene keeps the name.
    /// </summary>
    private string? TryAdd(string name, string path)
    {
        if (m_byName.TryGetValue(name, out var existing)) return existing;
        m_byName[name] = path;
        m_scenes.Add((name, path));
        return null;
    }
}
