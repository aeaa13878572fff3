using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Reads the bytes of a preferences file entry by entry, so one damaged entry costs only itself:
/// <code>
/// { "version": 1, "values": { "level_data": { "int": 2 }, "player_data_0": { "string": "{...}" } } }
/// </code>
/// A byte-order mark is skipped. An entry that is not one value of a known kind (a wrong kind, a null, text
/// that is not UTF-8) is dropped with its reason. When the file as a whole is not JSON (cut short, a byte
/// broken in its structure) what still reads is salvaged and the broken stretches are dropped. Only a file
/// of another version, or one where not a single entry reads, is unreadable as a whole.
/// </summary>
internal static class PreferenceFile
{
    public const int FormatVersion = 1;

    // stands in for a byte that is not UTF-8 while a damaged file is salvaged: an entry holding it is dropped
    private const char BrokenByte = '\uFFFF';

    public sealed class Result
    {
        public Dictionary<string, PreferenceValue> Values { get; } = new(StringComparer.Ordinal);

        /// <summary>Why the whole file is unreadable, or null.</summary>
        public string? Problem { get; set; }

        /// <summary>Why the file was only salvaged (its structure is broken), or null.</summary>
        public string? Damage { get; set; }

        /// <summary>What was dropped, one reason per entry or damaged stretch.</summary>
        public List<string> Dropped { get; } = new();
    }

    public static Result Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith(RegularFile.Utf8Bom)) bytes = bytes[3..];
        var result = new Result();
        JsonElement root;
        string? damage = null;
        try
        {
            using var doc = JsonDocument.Parse(bytes.ToArray());
            root = doc.RootElement.Clone();
        }
        catch (JsonException e)
        {
            damage = $"it is not well-formed JSON: {e.Message}";
            var faults = new List<string>();
            var text = s_marking.GetString(bytes);
            var node = JsonSalvager.Read(text, faults, out bool ok);
            if (!ok || node == null)
            {
                result.Problem = damage;
                return result;
            }
            root = JsonSerializer.SerializeToElement(node);
            result.Dropped.AddRange(faults);
        }

        if (root.ValueKind != JsonValueKind.Object)
        {
            result.Problem = "the top level is not an object";
            return result;
        }
        if (root.TryGetProperty("version", out var version) && version.ValueKind == JsonValueKind.Number
            && (!version.TryGetInt32(out var ver) || ver != FormatVersion))
        {
            // a file of another format: nothing in it can be trusted to mean what this version reads
            result.Problem = $"field 'version' is {version.GetRawText()}, not {FormatVersion}";
            return result;
        }

        if (root.TryGetProperty("values", out var values) && values.ValueKind == JsonValueKind.Object) ReadEntries(values.EnumerateObject(), result);
        else damage ??= "field 'values' is missing or not an object";
        if (damage != null)
        {
            // in a damaged file the entries may have come loose from "values" (or its name is broken): an entry
            // is whatever object holds one value of a known kind
            foreach (var member in root.EnumerateObject())
            {
                if (member.Name is "version" or "values" || member.Value.ValueKind != JsonValueKind.Object) continue;
                if (DecodeEntry(member.Value, out var loose) == null) result.Values.TryAdd(member.Name, loose);
                else ReadEntries(member.Value.EnumerateObject(), result);
            }
        }

        if (result.Values.Count == 0 && damage != null)
        {
            result.Dropped.Clear();
            result.Problem = damage;
        }
        else result.Damage = damage;
        return result;
    }

    private static void ReadEntries(IEnumerable<JsonProperty> values, Result result)
    {
        int index = 0;
        foreach (var entry in values)
        {
            index++;
            string name;
            try
            {
                name = entry.Name;
            }
            catch (InvalidOperationException)
            {
                result.Dropped.Add($"entry {index}: its key is not valid UTF-8 text");
                continue;
            }
            if (!IsText(name))
            {
                result.Dropped.Add($"entry {index}: its key is not valid UTF-8 text");
                continue;
            }
            var problem = DecodeEntry(entry.Value, out var value);
            if (problem == null) result.Values[name] = value;
            else if (!Unnest(name, entry.Value, result)) result.Dropped.Add($"key '{name}': {problem}");
        }
    }

    /// <summary>
    /// An entry whose closing brace was lost swallows the entries after it as members of its own: its first
    /// member is its value, and the objects after it are entries again. False when the entry is not such a one.
    /// </summary>
    private static bool Unnest(string name, JsonElement entry, Result result)
    {
        try
        {
            return TryUnnest(name, entry, result);
        }
        catch (InvalidOperationException)
        {
            // a name in it is not UTF-8 text: what was read so far stands
            return result.Values.ContainsKey(name);
        }
    }

    private static bool TryUnnest(string name, JsonElement entry, Result result)
    {
        if (entry.ValueKind != JsonValueKind.Object || entry.GetPropertyCount() < 2) return false;
        using var members = entry.EnumerateObject();
        members.MoveNext();
        if (DecodeValue(members.Current, out var value) != null) return false;
        result.Values[name] = value;
        result.Dropped.Add($"key '{name}': its closing brace is damaged; the entries after it are read on");
        var rest = new List<JsonProperty>();
        while (members.MoveNext())
            if (members.Current.Value.ValueKind == JsonValueKind.Object) rest.Add(members.Current);
        ReadEntries(rest, result);
        return true;
    }

    // a broken byte of a salvaged file, or a lone surrogate escape, would not survive the next save
    private static bool IsText(string s)
    {
        if (s.Contains(BrokenByte)) return false;
        try
        {
            s_strict.GetByteCount(s);
            return true;
        }
        catch (EncoderFallbackException)
        {
            return false;
        }
    }

    private static readonly UTF8Encoding s_strict = new(false, true);

    private static readonly Encoding s_marking = Encoding.GetEncoding("utf-8", EncoderFallback.ExceptionFallback, new DecoderReplacementFallback(BrokenByte.ToString()));

    /// <summary>One entry's value object; null when it reads, else what is wrong with it.</summary>
    private static string? DecodeEntry(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return $"not an object of one value but {e.ValueKind}";
        using var fields = e.EnumerateObject();
        if (!fields.MoveNext()) return "no value";
        var field = fields.Current;
        if (fields.MoveNext()) return "more than one value";
        return DecodeValue(field, out value);
    }

    /// <summary>One value of an entry ("int": 3); null when it reads, else what is wrong with it.</summary>
    private static string? DecodeValue(JsonProperty field, out PreferenceValue value)
    {
        value = default;
        var v = field.Value;
        try
        {
            switch (field.Name)
            {
                case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                    value = PreferenceValue.Of(i);
                    return null;
                case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f) && float.IsFinite(f):
                    value = PreferenceValue.Of(f);
                    return null;
                case "float" when v.ValueKind == JsonValueKind.String
                                  && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                                  && !float.IsFinite(named):
                    value = PreferenceValue.Of(named);
                    return null;
                case "string" when v.ValueKind == JsonValueKind.String:
                    string s = v.GetString()!;
                    if (!IsText(s)) return "its text is not valid UTF-8";
                    value = PreferenceValue.Of(s);
                    return null;
                case "int" when v.ValueKind == JsonValueKind.Number:
                    return $"'int' holds {v.GetRawText()}, not a 32-bit whole number";
                case "int" or "float" or "string":
                    return $"'{field.Name}' holds a {v.ValueKind}";
                default:
                    return $"unknown kind '{field.Name}'";
            }
        }
        catch (InvalidOperationException)
        {
            return "its text is not valid UTF-8";
        }
    }
}
