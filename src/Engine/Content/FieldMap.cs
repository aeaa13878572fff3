using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The authored fields of a type by name, as content files address them.</summary>
internal sealed class FieldMap
{
    private static readonly ConcurrentDictionary<Type, FieldMap> s_cache = new();

    private readonly Dictionary<string, FieldInfo> m_fields = new(StringComparer.Ordinal);

    private FieldMap(Type type)
    {
        foreach (var f in AuthoredFields.Of(type)) m_fields[f.Name] = f; // a hiding field in a subclass wins
        Names = m_fields.Keys.ToArray();
    }

    public static FieldMap Of(Type type) => s_cache.GetOrAdd(type, static t => new FieldMap(t));

    public string[] Names { get; }

    public FieldInfo? Find(string name) => m_fields.GetValueOrDefault(name);

    /// <summary>"unknown field 'sise' on BoxCollider (did you mean 'size'?)" with the field list when nothing is close.</summary>
    public string Unknown(string name, Type owner)
    {
        var near = Suggest.Closest(name, Names);
        if (near != null) return $"unknown field '{name}' on {owner.Name} (did you mean '{near}'?)";
        return Names.Length == 0
            ? $"unknown field '{name}': {owner.Name} has no authored fields"
            : $"unknown field '{name}' on {owner.Name} (its fields: {string.Join(", ", Names)})";
    }
}
