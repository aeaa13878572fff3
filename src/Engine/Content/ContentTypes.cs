using System.Reflection;

namespace Engine;

/// <summary>
/// Resolves the type names written in content files: the simple class name of a concrete component or asset
/// type of the engine or of an assembly the game's definition lists (<see cref="GameDefinition.ContentAssemblies"/>).
/// A full name ("Game.Settings") picks one of two classes that share a simple name.
/// </summary>
internal static class ContentTypes
{
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, List<Type>> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), Type> s_resolved = new();
    private static GameDefinition? s_indexedFor;
    private static bool s_indexed;

    /// <summary>
    /// The type of that name deriving from <paramref name="baseType"/>, or null with <paramref name="error"/> saying why.
    /// </summary>
    public static Type? Resolve(string name, Type baseType, out string? error)
    {
        lock (s_lock)
        {
            Index();
            if (s_resolved.TryGetValue((name, baseType), out var known))
            {
                error = null;
                return known;
            }
            var found = Find(name, baseType);
            error = null;
            if (found.Count == 1)
            {
                s_resolved[(name, baseType)] = found[0];
                return found[0];
            }
            string kind = baseType == typeof(Component) ? "component" : baseType == typeof(Asset) ? "asset" : baseType.Name;
            if (found.Count == 0)
            {
                var near = Suggest.Closest(name, Names(baseType));
                error = $"unknown {kind} type '{name}'" + (near != null ? $" (did you mean '{near}'?)" : "");
            }
            else
            {
                error = $"ambiguous {kind} type '{name}': " + string.Join(", ", found.Select(t => t.FullName)) + "; write the full name";
            }
            return null;
        }
    }

    private static List<Type> Find(string name, Type baseType)
    {
        var result = new List<Type>();
        if (s_byFullName.TryGetValue(name, out var full) && baseType.IsAssignableFrom(full))
        {
            result.Add(full);
            return result;
        }
        if (s_bySimpleName.TryGetValue(name, out var list))
            foreach (var t in list)
                if (baseType.IsAssignableFrom(t)) result.Add(t);
        return result;
    }

    private static IEnumerable<string> Names(Type baseType)
        => s_bySimpleName.Where(kv => kv.Value.Any(baseType.IsAssignableFrom)).Select(kv => kv.Key);

    /// <summary>The engine's types and the defined game's; indexed again when the host names another game.</summary>
    private static void Index()
    {
        var game = Application.IsDefined ? Application.Game : null;
        if (s_indexed && ReferenceEquals(game, s_indexedFor)) return;
        s_bySimpleName.Clear();
        s_byFullName.Clear();
        s_resolved.Clear();
        var assemblies = new List<Assembly> { typeof(EngineObject).Assembly };
        if (game != null)
            foreach (var asm in game.ContentAssemblies)
                if (!assemblies.Contains(asm)) assemblies.Add(asm);
        foreach (var asm in assemblies) Add(asm);
        s_indexedFor = game;
        s_indexed = true;
    }

    private static void Add(Assembly asm)
    {
        Type[] types;
        try
        {
            types = asm.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t != null).ToArray()!;
        }
        foreach (var t in types)
        {
            if (t.IsAbstract || t.IsGenericTypeDefinition) continue;
            if (!typeof(Component).IsAssignableFrom(t) && !typeof(Asset).IsAssignableFrom(t)) continue;
            if (!s_bySimpleName.TryGetValue(t.Name, out var list)) s_bySimpleName[t.Name] = list = new List<Type>();
            list.Add(t);
            if (t.FullName != null) s_byFullName[t.FullName] = t;
        }
    }
}
