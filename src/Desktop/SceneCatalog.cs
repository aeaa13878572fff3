using Engine;

namespace Desktop;

/// <summary>The scenes a window can start in, by name (--scene): the built scenes of the content, or scenes built in code.</summary>
public sealed class SceneCatalog
{
    private readonly IReadOnlyDictionary<string, Action<Runtime>>? m_coded;

    private SceneCatalog(IReadOnlyDictionary<string, Action<Runtime>>? coded) => m_coded = coded;

    /// <summary>The built scenes of the game's content.</summary>
    public static SceneCatalog Built() => new(null);

    /// <summary>Scenes built in code, each by its build action.</summary>
    public static SceneCatalog Coded(IReadOnlyDictionary<string, Action<Runtime>> scenes) => new(scenes);

    public IEnumerable<string> Names => m_coded?.Keys ?? BuiltScenes();

    /// <summary>The game's own scenes: they need what the boot scene sets up, so a run starts there.</summary>
    public bool IsBuilt => m_coded == null;

    public bool TryGet(string name, out Action<Runtime> build)
    {
        if (m_coded != null) return m_coded.TryGetValue(name, out build!);
        build = _ => SceneManager.LoadScene(name);
        return BuiltScenes().Contains(name);
    }

    // a missing or broken content folder leaves no scene; the content check says what is wrong
    private static IEnumerable<string> BuiltScenes()
    {
        try
        {
            return SceneManager.BuiltSceneNames.ToArray();
        }
        catch (Exception e) when (e is ContentException or DirectoryNotFoundException)
        {
            Console.Error.WriteLine($"content: {e.Message}");
            return [];
        }
    }
}
