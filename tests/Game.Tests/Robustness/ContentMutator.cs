/*
 * Copies the JSON files of a content folder to a target folder and then does one random damage to
 * the copy; the source is only read. `Next` copies, rolls for a kind of damage and hands over to a
 * damage method, which picks a file, changes it and returns what it did. The draws come from one
 * seeded random, so the same seed, files and order of calls give the same damages. The mutation
 * run counts by the text before the colon in the returned kind.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Game.Tests.Robustness;

/// <summary>
/// Makes damaged copies of a content folder, one damage each: a value out of its range or of the wrong kind
/// in an asset or a template, a list of levels or upgrades with an entry lost, twice or out of place, a level
/// naming a wrong scene, a reference to a file that is not there, a file deleted, broken bytes in a file.
/// </summary>
internal sealed class ContentMutator
{
    private static readonly JsonDocumentOptions s_read = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    /// <summary>
    /// JSON texts rather than nodes: each pick is parsed anew, since a JsonNode can have only one
    /// parent. The text null parses to a C# null, which is written out as a JSON null.
    /// </summary>
    private static readonly string[] s_odd = ["0", "-1", "-0.5", "1e9", "null", "\"x\"", "true", "[]", "{}", "\"assets/none.json\"", "2147483648"];

    private readonly string m_source;
    private readonly string[] m_files;
    private readonly Random m_random;

    public ContentMutator(string source, int randomSeed)
    {
        m_source = source;
        // Sorted because the order of a directory listing is not fixed and the seed picks by
        // index; forward slashes let the prefix filters below match on Windows too.
        m_files = Directory.EnumerateFiles(source, "*.json", SearchOption.AllDirectories).Select(f => Path.GetRelativePath(source, f).Replace('\\', '/')).Order().ToArray();
        m_random = new Random(randomSeed);
    }

    /// <summary>Copies the content to <paramref name="root"/> with one damage; what it damaged.</summary>
    public (string Kind, string File) Next(string root)
    {
        foreach (var file in m_files)
        {
            var to = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(m_source, file), to, overwrite: true);
        }
        int roll = m_random.Next(100);
        // The arms are tried from the top, so the bounds are cumulative: 0 to 29 is an asset value
        // (30 in 100), 30 to 44 a template value (15), and 88 to 99 falls through to the upgrades
        // (12).
        return roll switch
        {
            < 30 => AssetValue(root),
            < 45 => TemplateValue(root),
            < 60 => ListEntry(root),
            < 70 => LevelScene(root),
            < 80 => Bytes(root),
            < 88 => Deleted(root),
            _ => UpgradeItems(root),
        };
    }

    private (string, string) AssetValue(string root)
    {
        var file = Pick(m_files.Where(f => f.StartsWith("assets/", StringComparison.Ordinal)));
        var node = Read(root, file);
        var field = Pick(node.Select(p => p.Key).Where(k => k != "type"));
        node[field] = JsonNode.Parse(Pick(s_odd));
        Write(root, file, node);
        return ($"asset: {field} set to an odd value", file);
    }

    private (string, string) TemplateValue(string root)
    {
        var file = Pick(m_files.Where(f => f.StartsWith("templates/", StringComparison.Ordinal) || f.StartsWith("scenes/", StringComparison.Ordinal)));
        var node = Read(root, file);
        // The walk is lazy, so ToList ends it before the tree is changed. An object with nothing
        // but a type has no field to damage; a file without a fitting object gets byte damage
        // instead.
        var components = Objects(node).Where(o => o.ContainsKey("type") && o.Count > 1).ToList();
        if (components.Count == 0) return Bytes(root);
        var component = Pick(components);
        var field = Pick(component.Select(p => p.Key).Where(k => k != "type"));
        component[field] = JsonNode.Parse(Pick(s_odd));
        Write(root, file, node);
        return ($"component: {component["type"]}.{field} set to an odd value", file);
    }

    private (string, string) ListEntry(string root)
    {
        const string file = "assets/settings/GameSettings.json";
        var node = Read(root, file);
        var list = node[m_random.Next(2) == 0 ? "Levels" : "Upgrades"]!.AsArray();
        // For 3 entries k is 0 to 2. The list must not be empty, or removing, copying or replacing
        // an entry throws.
        int k = m_random.Next(list.Count);
        string kind;
        switch (m_random.Next(4))
        {
            case 0:
                list.RemoveAt(k);
                kind = "a list entry lost";
                break;
            case 1:
                // The entry already has a parent, so adding it again without a clone would throw.
                list.Add(list[k]!.DeepClone());
                kind = "a list entry twice";
                break;
            case 2:
                list.Clear();
                kind = "a list emptied";
                break;
            default:
                list[k] = null;
                kind = "a list entry null";
                break;
        }
        Write(root, file, node);
        return ($"settings: {kind}", file);
    }

    private (string, string) LevelScene(string root)
    {
        var file = Pick(m_files.Where(f => f.StartsWith("assets/levels/", StringComparison.Ordinal)));
        var node = Read(root, file);
        string[] changes = ["SceneName:null", "SceneName:\"boot\"", "SceneName:\"Nowhere\"", "SceneName:\"\"", "Id:7", "Id:-1", "Id:0", "Prefab:null", "Theme:null", "Multiplier:0"];
        // Splits at the first colon only: SceneName:"boot" gives the field SceneName and the JSON
        // text "boot" with its quotes. A field the level lacks is added.
        var change = Pick(changes).Split(':', 2);
        node[change[0]] = JsonNode.Parse(change[1]);
        Write(root, file, node);
        return ($"level: {change[0]} = {change[1]}", file);
    }

    private (string, string) UpgradeItems(string root)
    {
        var file = Pick(m_files.Where(f => f.StartsWith("assets/upgrades/", StringComparison.Ordinal)));
        var node = Read(root, file);
        var items = node["Items"]!.AsArray();
        int k = m_random.Next(items.Count);
        string kind;
        switch (m_random.Next(4))
        {
            case 0:
                items.RemoveAt(k);
                kind = "an item lost";
                break;
            case 1:
                // The upper bound is exclusive: with 3 items the level becomes 0 to 4, so it can
                // repeat another item's level, pass the last one or stay as it was.
                items[k]!["Level"] = m_random.Next(0, items.Count + 2);
                kind = "an item's level changed";
                break;
            case 2:
                node["Type"] = Pick(new[] { "PlayerMaxStock", "ExtraCash", "Cashier" });
                kind = "the type of another upgrade";
                break;
            default:
                items[k]!["Value"] = JsonNode.Parse(Pick(new[] { "0", "-1", "1e30" }));
                kind = "an item's value out of range";
                break;
        }
        Write(root, file, node);
        return ($"upgrade: {kind}", file);
    }

    private (string, string) Bytes(string root)
    {
        var file = Pick(m_files);
        var path = Path.Combine(root, file);
        var bytes = File.ReadAllBytes(path).ToList();
        int at = m_random.Next(bytes.Count);
        string kind;
        // One time in four the file loses everything from this position on; position 0 leaves it
        // empty.
        if (m_random.Next(4) == 0)
        {
            bytes.RemoveRange(at, bytes.Count - at);
            kind = "cut short";
        }
        else kind = ByteDamage.Apply(bytes, at, m_random);
        File.WriteAllBytes(path, bytes.ToArray());
        return ($"file: {kind}", file);
    }

    private (string, string) Deleted(string root)
    {
        var file = Pick(m_files);
        File.Delete(Path.Combine(root, file));
        return ("file: deleted", file);
    }

    private static IEnumerable<JsonObject> Objects(JsonNode? node)
    {
        if (node is JsonObject o)
        {
            yield return o;
            foreach (var (_, value) in o)
                foreach (var inner in Objects(value)) yield return inner;
        }
        else if (node is JsonArray a)
            foreach (var item in a)
                foreach (var inner in Objects(item)) yield return inner;
    }

    private static JsonObject Read(string root, string file)
        => JsonNode.Parse(File.ReadAllText(Path.Combine(root, file)), documentOptions: s_read)!.AsObject();

    /// <summary>
    /// Encoding.UTF8 puts a byte order mark in front, and comments are gone because reading skipped
    /// them, so an edited file can differ from its source beyond the damaged value.
    /// </summary>
    private static void Write(string root, string file, JsonNode node)
        => File.WriteAllText(Path.Combine(root, file), node.ToJsonString(), Encoding.UTF8);

    /// <summary>
    /// Takes one draw per call, so an added or moved call changes the later damages of a seed. An
    /// empty sequence throws at the index.
    /// </summary>
    private T Pick<T>(IEnumerable<T> items)
    {
        var list = items.ToList();
        return list[m_random.Next(list.Count)];
    }
}
