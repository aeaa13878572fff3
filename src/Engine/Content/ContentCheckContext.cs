using System.Globalization;

namespace Engine;

/// <summary>
/// What a content rule sees: every asset, template and scene that loaded cleanly (files with faults of their
/// own are left out, their faults already said), the built scenes' names, and where to report a fault. A
/// component is reported by the file it was found in and its object path, as references name it
/// ("Store/Shelf 1#BoxCollider.size"); a fault in a template is said once, not again in every file that uses it.
/// </summary>
public sealed class ContentCheckContext
{
    private readonly List<ContentError> m_errors;
    private readonly HashSet<(Type, string, string, string)> m_componentFaults = new();

    internal ContentCheckContext(ContentLibrary library, IReadOnlyList<(string Path, IReadOnlyList<GameObject> Roots)> scenes, List<ContentError> errors)
    {
        Library = library;
        m_errors = errors;
        Assets = library.Assets.OrderBy(a => a.Key, StringComparer.Ordinal).Select(a => a.Value).ToArray();
        Templates = library.Templates.OrderBy(t => t.Key, StringComparer.Ordinal).Select(t => (t.Key, (IReadOnlyList<GameObject>)[t.Value])).ToArray();
        Scenes = scenes;
    }

    public ContentLibrary Library { get; }

    /// <summary>Every asset, in path order.</summary>
    public IReadOnlyList<Asset> Assets { get; }

    /// <summary>Every template's root, in path order.</summary>
    public IReadOnlyList<(string Path, IReadOnlyList<GameObject> Roots)> Templates { get; }

    /// <summary>Every built scene's root objects, detached (no hook ran), in path order.</summary>
    public IReadOnlyList<(string Path, IReadOnlyList<GameObject> Roots)> Scenes { get; }

    /// <summary>The names the manifest builds scenes under.</summary>
    public IEnumerable<string> SceneNames => Library.Manifest.Scenes.Select(s => s.Name);

    /// <summary>The game's boot scene, when a game is defined.</summary>
    public string? BootScene => Application.IsDefined ? Application.Game.BootScene : null;

    public IEnumerable<T> AssetsOf<T>() where T : Asset => Assets.OfType<T>();

    /// <summary>The roots of the scene built under <paramref name="name"/>, or null when it is not built (or did not load).</summary>
    public IReadOnlyList<GameObject>? SceneRoots(string name)
        => Library.Manifest.TryGetScenePath(name, out var path) ? Scenes.FirstOrDefault(s => s.Path == path).Roots : null;

    public void Error(string file, string jsonPath, string message) => m_errors.Add(new ContentError(file, jsonPath, message));

    /// <summary>A fault of one of an asset's fields, at "$.Field" (or a longer path such as "Items[2].Level").</summary>
    public void Error(Asset asset, string field, string message) => Error(asset.path ?? asset.name, "$." + field, message);

    /// <summary>
    /// A fault of a component's field found in <paramref name="file"/>. The same fault met again (the same
    /// component kind, object, field and value, as in every copy of a template) is not said twice.
    /// </summary>
    public void Error(string file, Component component, string field, object? value, string message)
    {
        string where = ObjectPath(component.gameObject);
        string shown = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";
        if (!m_componentFaults.Add((component.GetType(), component.gameObject.name, field, shown))) return;
        Error(file, $"{where}#{component.GetType().Name}.{field}", message);
    }

    /// <summary>Every component of type T in the templates (first) and scenes, with the file it was found in.</summary>
    public IEnumerable<(string File, T Component)> Components<T>() where T : class
    {
        foreach (var (path, roots) in Templates.Concat(Scenes))
            foreach (var root in roots)
                foreach (var c in root.GetComponentsInChildren<T>(includeInactive: true))
                    yield return (path, c);
    }

    private static string ObjectPath(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) names.Add(t.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
