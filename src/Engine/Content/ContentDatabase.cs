namespace Engine;

/// <summary>
/// The game's content: one <see cref="ContentLibrary"/> for the whole run. Without <see cref="Initialize"/>
/// it opens the default root on first use: the nearest folder "content" holding a manifest.json, searched
/// upward from the application's folder (so both a build output and a checkout find it).
/// </summary>
public static class ContentDatabase
{
    private static ContentLibrary? s_library;

    /// <summary>Opens the content under <paramref name="rootPath"/>; throws <see cref="ContentException"/> for a missing or bad manifest.</summary>
    public static void Initialize(string rootPath) => s_library = new ContentLibrary(rootPath);

    public static bool IsInitialized => s_library != null;

    public static ContentLibrary Library => s_library ??= new ContentLibrary(
        FindDefaultRoot() ?? throw new DirectoryNotFoundException(
            $"No content folder: no 'content/{ContentManifest.FileName}' in '{AppContext.BaseDirectory}' or any folder above it."));

    public static string RootPath => Library.RootPath;

    /// <summary>The nearest "content" folder with a manifest at or above <paramref name="start"/> (the application's folder by default).</summary>
    public static string? FindDefaultRoot(string? start = null)
    {
        for (var dir = new DirectoryInfo(start ?? AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = System.IO.Path.Combine(dir.FullName, "content");
            if (File.Exists(System.IO.Path.Combine(candidate, ContentManifest.FileName))) return candidate;
        }
        return null;
    }

    public static T LoadAsset<T>(string path) where T : Asset => Library.LoadAsset<T>(path);

    public static T[] LoadAll<T>() where T : Asset => Library.LoadAll<T>();

    public static GameObject LoadTemplate(string path) => Library.LoadTemplate(path);

    public static T LoadTemplate<T>(string path) where T : Component => Library.LoadTemplate<T>(path);
}
