using System.Text.Json;
using Engine;
using MERIDAX;

namespace Game.Tests.Robustness;

/// <summary>
/// What a store holds, in the smallest parts a loss is counted in: each plain value by its key, each record
/// field by its key and path ("player_data_0 $.Currency"), and each entry of a record's list by its key,
/// the list's path and the entry's text (so a list compares as a bag, whatever order a repair leaves).
/// </summary>
internal static class StoreAtoms
{
    /// <summary>
    /// The atoms of a store as the game would read them: each record of the game's through its own loader (a
    /// record of a level that was not played stays in the store as it was, and is mended when it is loaded).
    /// </summary>
    public static List<string> Of(string storePath)
    {
        var atoms = new List<string>();
        var store = new PreferenceStore(storePath);
        Prefs.Use(store);
        foreach (var key in store.Keys.Order(StringComparer.Ordinal))
        {
            var value = store.GetValue(key);
            string? text = value as string;
            if (text != null && Load(key) is string read) text = read;
            if (text != null && Record(text) is JsonDocument record)
                using (record) Flatten(key, record.RootElement, "$", atoms);
            else atoms.Add(Plain(key, JsonSerializer.Serialize(value)));
        }
        return atoms;
    }

    // every record type of the game, each asked for the key it is saved under
    private static readonly Type[] s_records = typeof(BaseModel).Assembly.GetTypes()
        .Where(t => t.IsSubclassOf(typeof(BaseModel)) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) != null).ToArray();

    /// <summary>The record under <paramref name="key"/> as the game's loader reads it, written back as the game would save it; null for a key that is no record of the game's.</summary>
    private static string? Load(string key)
    {
        var type = RecordTypeOf(key);
        if (type == null) return null;
        var record = typeof(DataService).GetMethod(nameof(DataService.LoadObjectWithKey))!.MakeGenericMethod(type).Invoke(null, [key])!;
        return JsonRecords.Serialize(record);
    }

    /// <summary>The record type saved under keys like <paramref name="key"/> ("{prefix}_{level}" or "{prefix}_{level}_{id}"), with the key's level made current.</summary>
    private static Type? RecordTypeOf(string key)
    {
        var parts = key.Split('_');
        foreach (int cut in new[] { 2, 1 })
        {
            if (parts.Length <= cut || !int.TryParse(parts[^cut], out int level)) continue;
            int id = cut == 2 && int.TryParse(parts[^1], out int f) ? f : 0;
            LevelService.CACHED_LEVEL_ID = level; // the key's level, so a record's own key is the one it was loaded under
            foreach (var type in s_records)
            {
                var record = (BaseModel)Activator.CreateInstance(type)!;
                if (type.GetField("Id") is { FieldType: var t } idField && t == typeof(int)) idField.SetValue(record, id);
                if (record.GetDataKey == key) return type;
            }
        }
        return null;
    }

    /// <summary>The atoms of one record text, for a mutation to name what it damaged.</summary>
    public static List<string> OfRecord(string key, string json)
    {
        var atoms = new List<string>();
        using var record = Record(json);
        if (record != null) Flatten(key, record.RootElement, "$", atoms);
        return atoms;
    }

    public static string Scalar(string key, string path, string raw) => $"{key} {path} = {raw}";

    public static string ListEntry(string key, string path, string raw) => $"{key} {path}[] = {raw}";

    public static string Plain(string key, string raw) => $"{key} = {raw}";

    private static JsonDocument? Record(string text)
    {
        if (!text.StartsWith('{')) return null;
        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void Flatten(string key, JsonElement obj, string path, List<string> atoms)
    {
        foreach (var member in obj.EnumerateObject())
        {
            string at = $"{path}.{member.Name}";
            switch (member.Value.ValueKind)
            {
                case JsonValueKind.Object:
                    Flatten(key, member.Value, at, atoms);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in member.Value.EnumerateArray()) atoms.Add(ListEntry(key, at, item.GetRawText()));
                    break;
                default:
                    atoms.Add(Scalar(key, at, member.Value.GetRawText()));
                    break;
            }
        }
    }

    /// <summary>The atoms of <paramref name="before"/> missing from <paramref name="after"/>, counting repeats.</summary>
    public static List<string> Missing(IEnumerable<string> before, IEnumerable<string> after)
    {
        var left = after.GroupBy(a => a).ToDictionary(g => g.Key, g => g.Count());
        var missing = new List<string>();
        foreach (var atom in before)
        {
            if (left.TryGetValue(atom, out int n) && n > 0) left[atom] = n - 1;
            else missing.Add(atom);
        }
        return missing;
    }
}
