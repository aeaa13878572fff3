namespace Engine;

/// <summary>
/// Scenes by name. The built scenes are those listed in the content manifest; a load builds the scene's
/// objects from its file, then (single mode) destroys every loaded object not kept with DontDestroyOnLoad,
/// puts all new objects in place and only then runs their creation hooks, in hierarchy order.
/// </summary>
public static class SceneManager
{
    /// <summary>
    /// Starts loading a built scene; the load advances over the next frames (see <see cref="SceneLoadOperation"/>).
    /// Null, with an error in the log, when <paramref name="name"/> is not a built scene.
    /// </summary>
    public static SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var library = ContentDatabase.Library;
        if (!library.Manifest.TryGetScenePath(name, out var path))
        {
            Debug.LogError(NotBuilt(name));
            return null;
        }
        return Runtime.Current.GetService<SceneLoadService>().Load(library, name, path, mode);
    }

    /// <summary>
    /// Loads a built scene at once and returns it. Throws <see cref="ArgumentException"/> for a name that is not
    /// a built scene and <see cref="ContentException"/> for bad content (the loaded scenes are then untouched).
    /// Called from a hook of an object the load destroys, prefer <see cref="LoadSceneAsync"/>.
    /// </summary>
    public static Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var library = ContentDatabase.Library;
        if (!library.Manifest.TryGetScenePath(name, out var path)) throw new ArgumentException(NotBuilt(name), nameof(name));
        List<GameObject> roots;
        using (var file = library.ReadScene(path)) roots = library.BuildScene(file);
        return Activate(Runtime.Current, name, path, roots, mode);
    }

    /// <summary>Unloads a loaded scene over the next frame; null when it is not loaded or is the persistent scene.</summary>
    public static SceneLoadOperation? UnloadSceneAsync(Scene scene)
    {
        var rt = Runtime.Current;
        if (scene.IsPersistent || !scene.isLoaded || !rt.Scenes.Contains(scene)) return null;
        return rt.GetService<SceneLoadService>().Unload(ContentDatabase.Library, scene);
    }

    public static SceneLoadOperation? UnloadSceneAsync(string name)
    {
        var scene = GetSceneByName(name);
        return scene == null ? null : UnloadSceneAsync(scene);
    }

    /// <summary>Loaded scenes, not counting the persistent one.</summary>
    public static int sceneCount => Runtime.Current.Scenes.Count(s => !s.IsPersistent);

    public static Scene GetSceneAt(int index)
    {
        var scenes = Runtime.Current.Scenes.Where(s => !s.IsPersistent).ToArray();
        if ((uint)index >= (uint)scenes.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"{scenes.Length} scenes are loaded; no scene {index}.");
        return scenes[index];
    }

    public static Scene GetActiveScene() => Runtime.Current.ActiveScene;

    /// <summary>The first loaded scene of exactly that name, or null.</summary>
    public static Scene? GetSceneByName(string name) => Runtime.Current.Scenes.FirstOrDefault(s => !s.IsPersistent && s.name == name);

    public static bool IsSceneLoaded(string name) => GetSceneByName(name) != null;

    /// <summary>Names of the loaded scenes in load order, not counting the persistent one.</summary>
    public static string[] loadedSceneNames => Runtime.Current.Scenes.Where(s => !s.IsPersistent).Select(s => s.name).ToArray();

    /// <summary>Names of the built scenes, in manifest order.</summary>
    public static IEnumerable<string> BuiltSceneNames => ContentDatabase.Library.Manifest.Scenes.Select(s => s.Name);

    private static string NotBuilt(string name)
        => $"Scene '{name}' couldn't be loaded because it is not a built scene (not listed in the content manifest).";

    /// <summary>Puts built roots in place: a new scene, the old ones unloaded in single mode, then the creation hooks.</summary>
    internal static Scene Activate(Runtime rt, string name, string path, List<GameObject> roots, LoadSceneMode mode)
    {
        var scene = rt.CreateScene(name);
        scene.path = path;
        if (mode == LoadSceneMode.Single)
        {
            rt.ActiveScene = scene;
            foreach (var old in rt.Scenes.ToArray())
                if (!old.IsPersistent && old != scene) rt.UnloadScene(old);
        }
        // every object in place before the first creation hook, so that hooks can find the whole scene
        foreach (var root in roots) rt.Adopt(root, scene);
        foreach (var root in roots) rt.WakeTree(root);
        return scene;
    }
}
