using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>The authored fields of a type by name, as content files address them.</summary>
internal sealed class FieldMap
{
    private static readonly ConcurrentDictionary<Type, FieldMap> s_cache = new();

    private readonly Dictionary<string, FieldInfo> m_fields = new(StringComparer.Ordinal);
    private readonly (byte[] Utf8, FieldInfo Field)[] m_byUtf8;

    private FieldMap(Type type)
    {
        foreach (var f in AuthoredFields.Of(type)) m_fields[f.Name] = f; // a hiding field in a subclass wins
        Names = m_fields.Keys.ToArray();
        m_byUtf8 = m_fields.Select(kv => (System.Text.Encoding.UTF8.GetBytes(kv.Key), kv.Value)).ToArray();
    }

    public static FieldMap Of(Type type) => s_cache.GetOrAdd(type, static t => new FieldMap(t));

    public string[] Names { get; }

    public FieldInfo? Find(string name) => m_fields.GetValueOrDefault(name);

    /// <summary>The field a JSON property names, matched on the raw text (no string made for it).</summary>
    public FieldInfo? Find(System.Text.Json.JsonProperty prop)
    {
        foreach (var (utf8, field) in m_byUtf8)
            if (prop.NameEquals(utf8)) return field;
        return null;
    }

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
