using Engine;

namespace Desktop;

/// <summary>The scenes the window can start in, by name (--scene): the built scenes of the content, and the demo.</summary>
public static class SceneCatalog
{
    /// <summary>Where the game starts.</summary>
    public const string DefaultScene = "boot";

    private static readonly Dictionary<string, Action<Runtime>> s_scenes = new(StringComparer.Ordinal)
    {
        ["demo"] = DemoScene.Build,
    };

    public static IEnumerable<string> Names => BuiltScenes().Concat(s_scenes.Keys);

    public static bool TryGet(string name, out Action<Runtime> build)
    {
        if (BuiltScenes().Contains(name))
        {
            build = _ => SceneManager.LoadScene(name);
            return true;
        }
        return s_scenes.TryGetValue(name, out build!);
    }

    // a missing or broken content folder leaves only the demo; the content check says what is wrong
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
