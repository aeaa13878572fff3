using System.Reflection;

namespace Engine;

/// <summary>
/// Resolves the type names written in content files: the simple class name of a concrete component or asset
/// type in any assembly that builds on the engine (the game's own, tests, tools). A full name
/// ("MERIDAX.GameSettings") picks one of two classes that share a simple name.
/// </summary>
internal static class ContentTypes
{
    private static readonly object s_lock = new();
    private static readonly HashSet<Assembly> s_scanned = new();
    private static readonly Dictionary<string, List<Type>> s_bySimpleName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> s_byFullName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(string, Type), Type> s_resolved = new();
    private static bool s_baseDirectoryLoaded;

    /// <summary>
    /// The type of that name deriving from <paramref name="baseType"/>, or null with <paramref name="error"/> saying why.
    /// </summary>
    public static Type? Resolve(string name, Type baseType, out string? error)
    {
        lock (s_lock)
        {
            if (s_resolved.TryGetValue((name, baseType), out var known))
            {
                error = null;
                return known;
            }
            ScanLoaded();
            var found = Find(name, baseType);
            if (found.Count == 0 && !s_baseDirectoryLoaded)
            {
                // assemblies of the application that nothing has touched yet (the game's, for a tool run)
                LoadBaseDirectory();
                ScanLoaded();
                found = Find(name, baseType);
            }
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

    private static void ScanLoaded()
    {
        var engine = typeof(EngineObject).Assembly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (s_scanned.Contains(asm)) continue;
            s_scanned.Add(asm);
            if (asm.IsDynamic) continue;
            if (asm != engine && !asm.GetReferencedAssemblies().Any(r => r.Name == engine.GetName().Name)) continue;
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

    private static void LoadBaseDirectory()
    {
        s_baseDirectoryLoaded = true;
        var loaded = new HashSet<string>(AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? ""), StringComparer.OrdinalIgnoreCase);
        string dir = AppContext.BaseDirectory;
        if (!Directory.Exists(dir)) return;
        foreach (var file in Directory.EnumerateFiles(dir, "*.dll"))
        {
            var stem = Path.GetFileNameWithoutExtension(file);
            if (loaded.Contains(stem) || stem.StartsWith("System.", StringComparison.Ordinal) || stem.StartsWith("Microsoft.", StringComparison.Ordinal)) continue;
            try
            {
                Assembly.Load(AssemblyName.GetAssemblyName(file));
            }
            catch (Exception)
            {
                // not a managed assembly, or one that cannot load here: it holds no content types
            }
        }
    }
}
