using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Engine;

/// <summary>
/// Reads a record from text that may be damaged, keeping every member that reads. A member that does not
/// (a wrong kind, a number out of range, an undefined enum value, a null where the record always holds a
/// value, a broken stretch of text) keeps the value the record's constructor gave it, and is named by its
/// path with what was wrong ("$.UpgradeDatas[2].Level: ..."). A list keeps the entries that read; a nested
/// record is read member by member the same way. Text that is not well-formed JSON is read as far as it
/// goes: a member whose value is broken is skipped up to the next member.
/// </summary>
internal static class RecordRepairReader
{
    /// <summary>The record, or null when the text holds none (empty, the literal null, not an object).</summary>
    public static object? Read(string json, Type type, JsonSerializerOptions options, List<string> faults, ISet<string>? fieldsRead = null)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            root = JsonSalvager.Read(json, faults, out bool ok);
            if (!ok) return null;
        }
        if (root is not JsonObject obj)
        {
            if (root != null) faults.Add($"$: expected an object of {type.Name}'s fields, found {Describe(root)}");
            return null;
        }
        return Fill(Create(type, options), obj, JsonPath.Root, options, faults, fieldsRead);
    }

    private static object Create(Type type, JsonSerializerOptions options)
        => Activator.CreateInstance(type) ?? throw new InvalidOperationException($"{type.Name} has no constructor without parameters");

    private static object Fill(object record, JsonObject obj, JsonPath path, JsonSerializerOptions options, List<string> faults, ISet<string>? fieldsRead = null)
    {
        foreach (var field in JsonRecords.FieldsOf(record.GetType()))
        {
            if (!obj.TryGetPropertyValue(field.Name, out var node)) continue;
            var at = path.Key(field.Name);
            var current = field.GetValue(record);
            if (!TryConvert(node, field.FieldType, current, at, options, faults, out var value)) continue;
            field.SetValue(record, value);
            fieldsRead?.Add(field.Name);
        }
        return record;
    }

    /// <summary>The value of <paramref name="node"/> as <paramref name="type"/>; false, with the fault said, when it has none.</summary>
    private static bool TryConvert(JsonNode? node, Type type, object? current, JsonPath at, JsonSerializerOptions options, List<string> faults, out object? value)
    {
        value = null;
        if (node == null)
        {
            // a null is kept only where the record itself may hold one: a text, or a member the constructor leaves null
            if (type.IsValueType && Nullable.GetUnderlyingType(type) == null || current != null && type != typeof(string))
            {
                faults.Add($"{at}: null where a {Name(type)} belongs; the default is kept");
                return false;
            }
            return true;
        }

        var kind = options.GetTypeInfo(type).Kind;
        if (kind == JsonTypeInfoKind.Object && node is JsonObject nested)
        {
            value = Fill(current ?? Create(type, options), nested, at, options, faults);
            return true;
        }
        if (kind == JsonTypeInfoKind.Enumerable && node is JsonArray array && ElementType(type) is Type element)
        {
            value = ReadList(array, type, element, at, options, faults);
            return true;
        }
        try
        {
            value = node.Deserialize(type, options);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or FormatException or OverflowException)
        {
            faults.Add($"{at}: expected {Name(type)}, found {Describe(node)}; the default is kept");
            return false;
        }
        if (type.IsEnum && !type.IsDefined(typeof(FlagsAttribute), false) && !Enum.IsDefined(type, value!))
        {
            faults.Add($"{at}: {Describe(node)} is not a value of {type.Name}; the default is kept");
            return false;
        }
        return true;
    }

    private static object ReadList(JsonArray array, Type listType, Type element, JsonPath at, JsonSerializerOptions options, List<string> faults)
    {
        var items = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        bool records = options.GetTypeInfo(element).Kind == JsonTypeInfoKind.Object && !element.IsValueType;
        for (int i = 0; i < array.Count; i++)
        {
            if (records && array[i] == null)
            {
                faults.Add($"{at.Index(i)}: null where a {element.Name} belongs; the entry is dropped");
                continue;
            }
            object? seed = element.IsValueType ? Activator.CreateInstance(element) : null;
            if (TryConvert(array[i], element, seed, at.Index(i), options, faults, out var item)) items.Add(item);
            else faults[^1] = faults[^1].Replace("; the default is kept", "; the entry is dropped");
        }
        if (!listType.IsArray) return listType.IsAssignableFrom(items.GetType()) ? items : Activator.CreateInstance(listType, items)!;
        var result = Array.CreateInstance(element, items.Count);
        items.CopyTo(result, 0);
        return result;
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray) return type.GetElementType();
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return type.GetGenericArguments()[0];
        return null;
    }

    private static string Name(Type type) => type.IsEnum ? $"a {type.Name} number" : Type.GetTypeCode(type) switch
    {
        TypeCode.Boolean => "true or false",
        TypeCode.String => "a text",
        TypeCode.Single or TypeCode.Double or TypeCode.Decimal => "a number",
        TypeCode.Int32 => "a whole number (32-bit)",
        TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 => $"a whole number ({type.Name})",
        _ => ElementType(type) != null ? "a list" : $"a {type.Name}",
    };

    private static string Describe(JsonNode node)
    {
        string text = node.ToJsonString();
        return text.Length <= 40 ? text : text[..37] + "...";
    }
}
