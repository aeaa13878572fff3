namespace Engine;

/// <summary>
/// The content of one root folder: its manifest of built scenes, and the templates and assets loaded from
/// it, each file loaded once and shared. Paths are relative to the root with '/' ("templates/box.json").
/// <see cref="ContentDatabase"/> holds the game's library; tests and tools may open their own.
/// </summary>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, string> m_normalPaths = new(StringComparer.Ordinal);
    private Dictionary<string, ContentKind>? m_kinds;

    /// <summary>Opens a content root; throws <see cref="ContentException"/> when its manifest is missing or wrong.</summary>
    public ContentLibrary(string rootPath)
    {
        var errors = new List<ContentError>();
        RootPath = System.IO.Path.GetFullPath(rootPath);
        Manifest = ContentManifest.Read(this, errors);
        if (errors.Count > 0) throw new ContentException(errors);
    }

    private ContentLibrary(string rootPath, List<ContentError> errors)
    {
        RootPath = System.IO.Path.GetFullPath(rootPath);
        Manifest = ContentManifest.Read(this, errors);
    }

    /// <summary>Opens a root even when the manifest has faults, recording them (the content check).</summary>
    internal static ContentLibrary OpenForCheck(string rootPath, List<ContentError> errors) => new(rootPath, errors);

    public string RootPath { get; }

    public ContentManifest Manifest { get; }

    internal Dictionary<string, GameObject> Templates { get; } = new(StringComparer.Ordinal);

    internal Dictionary<string, Asset> Assets { get; } = new(StringComparer.Ordinal);

    // ---- assets --------------------------------------------------------------------------------

    public Asset LoadAsset(string path) => Load(s => s.GetAsset(path, null, null))!;

    public T LoadAsset<T>(string path) where T : Asset
    {
        var asset = LoadAsset(path);
        return asset as T ?? throw new ContentException(asset.path ?? path, "", $"the asset is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Every asset of type T under the root, in path order.</summary>
    public T[] LoadAll<T>() where T : Asset
    {
        var paths = Files(ContentKind.Asset);
        var assets = Load(s =>
        {
            var list = new List<Asset?>();
            foreach (var p in paths) list.Add(s.GetAsset(p, null, null));
            return list;
        })!;
        return assets.OfType<T>().ToArray();
    }

    // ---- templates -----------------------------------------------------------------------------

    /// <summary>The root of a template: a detached object tree, never woken, copied by Instantiate.</summary>
    public GameObject LoadTemplate(string path) => Load(s => s.GetTemplate(path, forInstance: true, null, null))!;

    /// <summary>A component on a template's root (a template "used as" that component).</summary>
    public T LoadTemplate<T>(string path) where T : Component
    {
        var root = LoadTemplate(path);
        foreach (var c in root.ComponentList)
            if (c is T t) return t;
        throw new ContentException(Normalize(path, out _) ?? path, "", $"the template's root has no {typeof(T).Name}");
    }

    // ---- scenes --------------------------------------------------------------------------------

    /// <summary>Reads and parses a scene file (the first step of a scene load).</summary>
    internal ContentFile ReadScene(string path)
    {
        var errors = new List<ContentError>();
        var file = ContentFile.Read(FullPath(path), path, errors);
        if (file == null) throw new ContentException(errors);
        return file;
    }

    /// <summary>Builds the root objects of a parsed scene, detached; throws with every fault, leaving the caches as they were.</summary>
    internal List<GameObject> BuildScene(ContentFile file) => Load(s => s.BuildScene(file))!;

    // ---- files ---------------------------------------------------------------------------------

    private T? Load<T>(Func<ContentLoad, T?> work)
    {
        var load = new ContentLoad(this);
        var result = work(load);
        load.Finish();
        return result;
    }

    /// <summary>Every content file under the root (all .json but the manifest), in path order.</summary>
    public IReadOnlyList<string> AllFiles() => AllFiles(null);

    /// <summary>
    /// Every content file under the root, in path order; a folder that cannot be read is skipped, with its
    /// fault in <paramref name="errors"/>. A folder reached twice through links is walked once.
    /// </summary>
    internal IReadOnlyList<string> AllFiles(List<ContentError>? errors)
    {
        var list = new List<string>();
        if (!Directory.Exists(RootPath)) return list;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var folders = new Stack<string>();
        folders.Push(RootPath);
        while (folders.Count > 0)
        {
            var folder = folders.Pop();
            string rel = System.IO.Path.GetRelativePath(RootPath, folder).Replace('\\', '/');
            try
            {
                if (!seen.Add(RealPath(folder))) continue;
                foreach (var full in Directory.EnumerateFiles(folder, "*.json"))
                {
                    var file = System.IO.Path.GetRelativePath(RootPath, full).Replace('\\', '/');
                    if (file != ContentManifest.FileName) list.Add(file);
                }
                foreach (var sub in Directory.EnumerateDirectories(folder)) folders.Push(sub);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                errors?.Add(new ContentError(rel == "." ? "." : rel + "/", "", $"cannot read the folder: {e.Message}"));
            }
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static string RealPath(string folder)
    {
        var info = new DirectoryInfo(folder);
        return info.LinkTarget != null ? (info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName) : info.FullName;
    }

    /// <summary>The files of one kind; a file that does not parse counts as none.</summary>
    internal IReadOnlyList<string> Files(ContentKind kind)
    {
        if (m_kinds == null)
        {
            m_kinds = new Dictionary<string, ContentKind>(StringComparer.Ordinal);
            foreach (var p in AllFiles()) m_kinds[p] = KindOf(p, new List<ContentError>());
        }
        return m_kinds.Where(kv => kv.Value == kind).Select(kv => kv.Key).ToArray();
    }

    internal ContentKind KindOf(string path, List<ContentError> errors)
    {
        using var file = ContentFile.Read(FullPath(path), path, errors);
        return file == null ? ContentKind.Unknown : ContentKinds.Of(file.Root);
    }

    /// <summary>A content path in its one spelling ("a/b.json"), or null with the reason.</summary>
    internal string? Normalize(string path, out string? error)
    {
        error = null;
        if (m_normalPaths.TryGetValue(path, out var known)) return known;
        var p = path.Trim().Replace('\\', '/');
        while (p.StartsWith("./", StringComparison.Ordinal)) p = p[2..];
        var parts = p.Split('/');
        if (p.Length == 0 || p.StartsWith('/') || System.IO.Path.IsPathRooted(p) || parts.Any(s => s is ".." or "." or ""))
        {
            error = $"'{path}' is not a content path: write it relative to the content folder, as 'folder/file.json'";
            return null;
        }
        if (!p.EndsWith(".json", StringComparison.Ordinal))
        {
            error = $"'{path}' is not a content file: content files end in .json";
            return null;
        }
        m_normalPaths[path] = p;
        return p;
    }

    internal string FullPath(string normalPath) => System.IO.Path.Combine(RootPath, normalPath);

    internal bool Exists(string normalPath) => File.Exists(FullPath(normalPath));
}
