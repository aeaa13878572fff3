using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// The JSON form of plain records: compact, an object of the record's public instance fields by name
/// (inherited fields first, each class's in declaration order; properties, readonly and [NonSerialized]
/// fields left out), enums as integers, nested records as nested objects, lists and arrays as arrays.
/// Reading fills a new record made with its parameterless constructor; members missing from the text
/// keep the constructor's values and unknown members are skipped.
/// </summary>
public static class JsonRecords
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    private static readonly JsonSerializerOptions s_options = new()
    {
        WriteIndented = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // a record holding NaN still saves; it reads back as NaN
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string Serialize(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        return RecordWriter.TryWrite(record) ?? JsonSerializer.Serialize(record, record.GetType(), s_options);
    }

    /// <summary>The general serializer's text of <paramref name="record"/>, which <see cref="Serialize"/> must match.</summary>
    internal static string SerializeGeneral(object record) => JsonSerializer.Serialize(record, record.GetType(), s_options);

    /// <summary>The record in <paramref name="json"/>, or null for the JSON literal null.</summary>
    /// <exception cref="JsonException">The text is not JSON or does not fit the record; the message names the member.</exception>
    public static T? Deserialize<T>(string json) => JsonSerializer.Deserialize<T>(json, s_options);

    public static object? Deserialize(string json, Type type) => JsonSerializer.Deserialize(json, type, s_options);

    /// <summary>
    /// Reads a record from text that may be damaged: the members that read keep their values, each one that
    /// does not keeps the constructor's value and is added to <paramref name="faults"/> as "$.path: what was
    /// wrong". Null when the text holds no record at all (empty, null, not an object).
    /// </summary>
    /// <param name="fieldsRead">When given, gets the names of the record's own fields that read from the text.</param>
    public static T? ReadRepairing<T>(string json, List<string> faults, ISet<string>? fieldsRead = null) where T : class
        => (T?)RecordRepairReader.Read(json, typeof(T), s_options, faults, fieldsRead);

    public static object? ReadRepairing(string json, Type type, List<string> faults, ISet<string>? fieldsRead = null)
        => RecordRepairReader.Read(json, type, s_options, faults, fieldsRead);

    /// <summary>The fields that make up a record's JSON object, in the order they are written.</summary>
    public static IReadOnlyList<FieldInfo> FieldsOf(Type type) => s_fields.GetOrAdd(type, ComputeFields);

    // System.Text.Json lists properties most-derived class first and knows nothing of field order rules,
    // so every object contract is rebuilt from the field list.
    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        info.Properties.Clear();
        foreach (var field in FieldsOf(info.Type))
        {
            var p = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            var f = field;
            p.Get = f.GetValue;
            p.Set = f.SetValue;
            info.Properties.Add(p);
        }
    }

    private static FieldInfo[] ComputeFields(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (var t in chain)
        {
            var declared = t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                result.Add(f);
            }
        }
        return result.ToArray();
    }
}
