using Engine;

namespace Desktop;

/// <summary>The scenes the window can start in, by name (--scene).</summary>
public static class SceneCatalog
{
    private static readonly Dictionary<string, Action<Runtime>> s_scenes = new(StringComparer.Ordinal)
    {
        ["demo"] = DemoScene.Build,
    };

    public static IEnumerable<string> Names => s_scenes.Keys;

    public static bool TryGet(string name, out Action<Runtime> build) => s_scenes.TryGetValue(name, out build!);
}
