using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>
/// One load: a scene, a template or an asset with everything it pulls in. Faults are collected, not thrown
/// one by one; templates and assets it loads enter the library's caches at once (so that references
/// between them resolve), and leave them again when the load fails, so a failed load changes nothing.
/// </summary>
internal sealed class ContentLoad
{
    private readonly ContentLibrary m_library;
    private readonly List<string> m_newTemplates = new();
    private readonly List<string> m_newAssets = new();
    private readonly HashSet<string> m_failed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject?> m_building = new(StringComparer.Ordinal);
    private readonly List<string> m_buildStack = new();

    public ContentLoad(ContentLibrary library) => m_library = library;

    public ContentLibrary Library => m_library;

    public List<ContentError> Errors { get; } = new();

    public int ErrorCount => Errors.Count;

    public void Error(string file, JsonPath? at, string message) => Errors.Add(new ContentError(file, at?.ToString() ?? "", message));

    /// <summary>Throws every fault found (after undoing the cache entries of this load), or keeps what was loaded.</summary>
    public void Finish()
    {
        if (Errors.Count == 0) return;
        foreach (var p in m_newTemplates) m_library.Templates.Remove(p);
        foreach (var p in m_newAssets) m_library.Assets.Remove(p);
        throw new ContentException(Errors.ToArray());
    }

    private string? Normalize(string path, string? siteFile, JsonPath? site)
    {
        var normal = m_library.Normalize(path, out var error);
        if (normal == null) Error(siteFile ?? path, site, error!);
        return normal;
    }

    private bool Exists(string normal, string? siteFile, JsonPath? site)
    {
        if (m_library.Exists(normal)) return true;
        Error(siteFile ?? normal, site, $"no content file '{normal}'");
        return false;
    }

    // ---- templates -----------------------------------------------------------------------------

    /// <summary>
    /// The root of a template, loaded on first use. <paramref name="forInstance"/>: the caller copies it, so it
    /// must be complete, and a template met again while it is being built is a cycle; a mere reference to a
    /// template being built gets its root as it stands.
    /// </summary>
    public GameObject? GetTemplate(string path, bool forInstance, string? siteFile, JsonPath? site)
    {
        var normal = Normalize(path, siteFile, site);
        if (normal == null) return null;
        if (m_library.Templates.TryGetValue(normal, out var cached))
        {
            if (!cached.IsDestroyed) return cached;
            m_library.Templates.Remove(normal); // destroyed by the game: read it again
        }
        if (m_building.TryGetValue(normal, out var partial))
        {
            if (!forInstance && partial != null) return partial;
            int from = m_buildStack.IndexOf(normal);
            var chain = string.Join(" -> ", m_buildStack.Skip(from).Append(normal));
            Error(siteFile ?? normal, site, $"template cycle: {chain}");
            return null;
        }
        if (m_failed.Contains(normal))
        {
            if (siteFile != null) Error(siteFile, site, $"the template '{normal}' has errors");
            return null;
        }
        if (!Exists(normal, siteFile, site)) return null;

        int before = Errors.Count;
        GameObject? root = null;
        using (var file = ContentFile.Read(m_library.FullPath(normal), normal, Errors))
        {
            if (file != null && CheckKind(file, ContentKind.Template))
            {
                m_building[normal] = null;
                m_buildStack.Add(normal);
                var builder = new ObjectTreeBuilder(this, normal);
                root = builder.BuildObject(file.Root, JsonPath.Root, null, System.IO.Path.GetFileNameWithoutExtension(normal), go => m_building[normal] = go);
                builder.AssignFields();
                m_buildStack.RemoveAt(m_buildStack.Count - 1);
                m_building.Remove(normal);
            }
        }
        if (root == null || Errors.Count > before)
        {
            m_failed.Add(normal);
            if (siteFile != null) Error(siteFile, site, $"the template '{normal}' has errors");
            return null;
        }
        m_library.Templates[normal] = root;
        m_newTemplates.Add(normal);
        return root;
    }

    // ---- assets --------------------------------------------------------------------------------

    /// <summary>The asset of a file, loaded on first use; assets may refer to each other in cycles.</summary>
    public Asset? GetAsset(string path, string? siteFile, JsonPath? site)
    {
        var normal = Normalize(path, siteFile, site);
        if (normal == null) return null;
        if (m_library.Assets.TryGetValue(normal, out var cached))
        {
            if (!cached.IsDestroyed) return cached;
            m_library.Assets.Remove(normal);
        }
        if (m_failed.Contains(normal))
        {
            if (siteFile != null) Error(siteFile, site, $"the asset '{normal}' has errors");
            return null;
        }
        if (!Exists(normal, siteFile, site)) return null;

        int before = Errors.Count;
        Asset? asset = null;
        using (var file = ContentFile.Read(m_library.FullPath(normal), normal, Errors))
        {
            if (file != null && CheckKind(file, ContentKind.Asset))
            {
                var typeEl = file.Root.GetProperty("type");
                Type? type = null;
                if (typeEl.ValueKind != JsonValueKind.String)
                    Error(normal, JsonPath.Root.Key("type"), $"expected the asset's type name, got {ValueReader.Show(typeEl)}");
                else
                {
                    type = ContentTypes.Resolve(typeEl.GetString()!, typeof(Asset), out var typeError);
                    if (type == null) Error(normal, JsonPath.Root.Key("type"), typeError!);
                }
                if (type != null) asset = Create(type, normal);
                if (asset != null)
                {
                    asset.name = System.IO.Path.GetFileNameWithoutExtension(normal);
                    asset.path = normal;
                    // cached before its fields are read, so that an asset it refers to can refer back
                    m_library.Assets[normal] = asset;
                    m_newAssets.Add(normal);
                    new ValueReader(this, normal, null).ReadFields(asset, file.Root, JsonPath.Root, component: false);
                }
            }
        }
        if (asset == null || Errors.Count > before)
        {
            m_failed.Add(normal);
            m_library.Assets.Remove(normal);
            if (siteFile != null) Error(siteFile, site, $"the asset '{normal}' has errors");
            return null;
        }
        return asset;
    }

    private Asset? Create(Type type, string file)
    {
        try
        {
            return (Asset)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (Exception e) when (e is TargetInvocationException or MissingMethodException or MemberAccessException)
        {
            Error(file, JsonPath.Root.Key("type"), $"cannot create a {type.Name}: {(e.InnerException ?? e).Message}");
            return null;
        }
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>The root objects of a scene file, built detached.</summary>
    public List<GameObject> BuildScene(ContentFile file)
    {
        var builder = new ObjectTreeBuilder(this, file.Path);
        if (!CheckKind(file, ContentKind.Scene)) return builder.Roots;
        var at = JsonPath.Root;
        foreach (var prop in file.Root.EnumerateObject())
        {
            if (prop.Name != "objects")
            {
                Error(file.Path, at.Key(prop.Name), $"unknown key '{prop.Name}' (a scene file has only \"objects\")");
                continue;
            }
            if (prop.Value.ValueKind != JsonValueKind.Array)
            {
                Error(file.Path, at.Key("objects"), $"expected a list of objects, got {ValueReader.Show(prop.Value)}");
                continue;
            }
            int i = 0;
            foreach (var node in prop.Value.EnumerateArray()) builder.BuildObject(node, at.Key("objects").Index(i++), null);
        }
        builder.AssignFields();
        return builder.Roots;
    }

    private bool CheckKind(ContentFile file, ContentKind wanted)
    {
        var kind = ContentKinds.Of(file.Root);
        if (kind == wanted) return true;
        Error(file.Path, JsonPath.Root, kind switch
        {
            ContentKind.Scene => $"this is a scene file (it has \"objects\"), not {ContentKinds.Article(wanted)}",
            ContentKind.Asset => $"this is an asset file (it has \"type\"), not {ContentKinds.Article(wanted)}",
            ContentKind.Template => $"this is a template file (one object), not {ContentKinds.Article(wanted)}",
            _ => $"expected {ContentKinds.Article(wanted)}: a JSON object at the top of the file",
        });
        return false;
    }
}
