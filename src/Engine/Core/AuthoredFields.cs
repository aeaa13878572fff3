using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The authored fields of a type: public instance fields not marked [NonSerialized], and non-public ones
/// marked [SerializeField]. Inherited fields come first, each class's in declaration order. Content
/// loading and Instantiate both go by this list, so they agree on what is data.
/// </summary>
public static class AuthoredFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_cache = new();

    public static FieldInfo[] Of(Type type) => s_cache.GetOrAdd(type, Compute);

    private static FieldInfo[] Compute(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(EngineObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var fields = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in fields)
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsDefined(typeof(NonSerializedAttribute))) continue;
                if (f.Name.Contains('<')) continue; // compiler-generated backing fields
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) result.Add(f);
            }
        }
        return result.ToArray();
    }
}
