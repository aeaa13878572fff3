/*
 * Turns one intact store file into damaged copies, each naming the keys or record atoms it may
 * cost. The constructor maps the seed twice: as text, for where each entry lies, and as JSON, for
 * its kind and raw value. Next rolls a damage, has one builder make it and widens the charge for
 * fields that depend on each other. File and entry damage is spliced into the seed, while record
 * and counter damage goes through a PreferenceStore, which writes the file around it. One Random
 * drives the choices, so changing the order of draws changes what a random seed yields.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Tests.Robustness;

/// <summary>
/// Makes damaged copies of a store file, one damage each, of the kinds a disk, an editor or an older build
/// leave: broken bytes anywhere, a file cut short, a byte-order mark, text that is not UTF-8, values of the
/// wrong kind, record fields of the wrong kind or missing, broken record text, fixture ids that name
/// another fixture, list entries twice, and counters no game writes. Each says what it damaged.
/// </summary>
internal sealed class SaveMutator
{
    /// <summary>
    /// Each text must itself be valid JSON, because it is parsed into a node before it replaces a
    /// value. A draw can happen to fit its field, such as true for a flag; the atom is charged all
    /// the same.
    /// </summary>
    private static readonly string[] s_wrongValues = ["\"400\"", "{}", "[]", "null", "1e12", "-7", "4.5", "true", "\"\"", "[1,{\"x\":2}]"];

    private readonly byte[] m_seed;
    private readonly string m_text;
    /// <summary>
    /// Stretches counted over m_text; End is exclusive and lies past the newline of the closing
    /// brace.
    /// </summary>
    private readonly List<(string Key, int Start, int End)> m_entries = new();
    /// <summary>
    /// Kind is the property name inside the entry, such as "int" or "string"; Raw is its JSON text,
    /// so a string keeps its quotes and escapes.
    /// </summary>
    private readonly Dictionary<string, (string Kind, string Raw)> m_values = new();
    private readonly Random m_random;
    private readonly string m_work;

    public SaveMutator(byte[] seed, int randomSeed, string workFolder)
    {
        m_seed = seed;
        m_text = Encoding.UTF8.GetString(seed);
        m_random = new Random(randomSeed);
        m_work = workFolder;
        // the store writes an entry as three lines: its key, its value, its closing brace
        var lines = m_text.Split('\n');
        int offset = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            // Exactly four spaces before the quote mark a key line; value lines sit at six and do
            // not match. Lines must end in a bare \n, since a \r left at the end would fail the
            // EndsWith test.
            if (lines[i].StartsWith("    \"", StringComparison.Ordinal) && lines[i].EndsWith("\": {", StringComparison.Ordinal) && i + 2 < lines.Length)
            {
                // Cutting the last three characters (colon, space, brace) leaves the quoted key,
                // and deserializing it resolves any escapes.
                string key = JsonSerializer.Deserialize<string>(lines[i].Trim()[..^3])!;
                // Each +1 is the newline that Split removed: lines of 10, 16 and 6 characters at
                // offset 40 end at 40 + 11 + 17 + 7 = 75.
                int end = offset + lines[i].Length + 1 + lines[i + 1].Length + 1 + lines[i + 2].Length + 1;
                m_entries.Add((key, offset, end));
            }
            offset += lines[i].Length + 1;
        }
        using var doc = JsonDocument.Parse(seed);
        foreach (var e in doc.RootElement.GetProperty("values").EnumerateObject())
        {
            var v = e.Value.EnumerateObject().First();
            m_values[e.Name] = (v.Name, v.Value.GetRawText());
        }
    }

    /// <summary>
    /// Records are stored as strings holding JSON, so their raw text starts with a quote and then a
    /// brace.
    /// </summary>
    private IEnumerable<string> RecordKeys => m_values.Where(v => v.Value.Kind == "string" && v.Value.Raw.StartsWith("\"{", StringComparison.Ordinal)).Select(v => v.Key);

    public SaveMutation Next() => WithDependents(Pick());

    /// <summary>
    /// A fixture's price and its initialised flag are one state: a fixture whose price is lost is priced again,
    /// which clears the flag until its next initialisation; the flag is charged to the same damage.
    /// </summary>
    private static SaveMutation WithDependents(SaveMutation m)
    {
        // A copy, so the loop can add to it while it reads the other set. "k $.LeftPrice = 300"
        // adds "k $.IsInitialized = true"; only the true form is needed, because the flag is lost
        // by being cleared.
        var bad = new HashSet<string>(m.BadAtoms);
        foreach (var atom in m.BadAtoms)
            if (atom.Contains(" $.LeftPrice = ", StringComparison.Ordinal))
                bad.Add(atom[..atom.IndexOf(" $.LeftPrice", StringComparison.Ordinal)] + " $.IsInitialized = true");
        return m with { BadAtoms = bad };
    }

    private SaveMutation Pick()
    {
        // The arms are tried from the top, so each bound takes what the ones above left: rolls 40
        // to 64 give RecordMember, 25 in 100. The byte-order mark charges nothing, so everything
        // must survive it.
        int roll = m_random.Next(100);
        return roll switch
        {
            < 15 => Bytes(),
            < 20 => Truncate(),
            < 23 => new SaveMutation("byte-order mark", [0xEF, 0xBB, 0xBF, .. m_seed], Set(), Set()),
            < 30 => BrokenUtf8(),
            < 40 => WrongKind(),
            < 65 => RecordMember(),
            < 85 => RecordText(),
            < 90 => OtherFixtureId(),
            < 95 => RepeatedEntry(),
            _ => OddCounter(),
        };
    }

    private SaveMutation Bytes()
    {
        int at = m_random.Next(m_seed.Length);
        var bytes = new List<byte>(m_seed);
        string kind = ByteDamage.Apply(bytes, at, m_random);
        // A hit outside the entries, such as on the outer braces, charges no key, so nothing may
        // be lost to it.
        return new SaveMutation($"file: {kind}", bytes.ToArray(), Set(m_entries.Where(e => at >= e.Start && at < e.End).Select(e => e.Key)), Set());
    }

    private SaveMutation Truncate()
    {
        // A cut at 0 leaves an empty file and charges every entry; an entry that ends exactly at
        // the cut is still whole and is not charged.
        int at = m_random.Next(m_seed.Length);
        // what lies past the cut is not on the disk any more
        return new SaveMutation("file: cut short", m_seed[..at], Set(m_entries.Where(e => e.End > at).Select(e => e.Key)), Set());
    }

    private SaveMutation BrokenUtf8()
    {
        var key = Pick(m_values.Where(v => v.Value.Kind == "string").Select(v => v.Key));
        // The 11 added below is the length of the searched text, which puts open on the first
        // character of the value.
        var (_, start, end) = m_entries.First(e => e.Key == key);
        // inside the value's quotes on its line
        int open = m_text.IndexOf("\"string\": \"", start, StringComparison.Ordinal) + 11;
        // The closing brace's line holds no quote, so the last quote before end is the one that
        // closes the value.
        int close = m_text.LastIndexOf('"', end - 1);
        // Max keeps the range from being empty for an empty value. The character position is then
        // turned into a byte position, as characters beyond ASCII take more than one byte.
        int at = Encoding.UTF8.GetByteCount(m_text[..m_random.Next(open, Math.Max(open + 1, close))]);
        // 0xC3 opens a two-byte sequence and 0x28 cannot continue one, so the pair is invalid
        // wherever it lands.
        return new SaveMutation("file: text that is not UTF-8", [.. m_seed[..at], 0xC3, 0x28, .. m_seed[at..]], Set(key), Set());
    }

    private SaveMutation WrongKind()
    {
        var key = Pick(m_values.Keys);
        var (kind, raw) = m_values[key];
        // The empty text leaves an entry with no value at all, and the last one keeps the right
        // value but adds a second beside it.
        string[] values = ["\"int\": \"two\"", "\"string\": null", "\"long\": 3", "\"int\": 1e12", "\"float\": \"fast\"", "\"string\": 5", "", $"\"{kind}\": {raw}, \"int\": 1"];
        string value = values[m_random.Next(values.Length)];
        var (_, start, end) = m_entries.First(e => e.Key == key);
        var lines = m_text[start..end].Split('\n');
        lines[1] = "      " + value;
        return new SaveMutation("entry: a value of the wrong kind", Utf8(m_text[..start] + string.Join('\n', lines) + m_text[end..]), Set(key), Set());
    }

    private SaveMutation RecordMember()
    {
        var key = Pick(RecordKeys);
        string json = Record(key);
        var root = JsonNode.Parse(json)!.AsObject();
        var atoms = StoreAtoms.OfRecord(key, json);
        // a field, a list, or one list entry (whole or one of its fields)
        var member = Pick(root.Select(p => p.Key));
        var bad = new HashSet<string>();
        string kind;
        // A list with entries is damaged inside two times in three; otherwise it is lost or
        // replaced whole, like any other field.
        if (root[member] is JsonArray list && list.Count > 0 && m_random.Next(3) > 0)
        {
            int k = m_random.Next(list.Count);
            // Taken before the edit, since the charge names the entry as the seed holds it. Damage
            // to one field of an entry costs the whole entry, because a list entry is a single
            // atom.
            bad.Add(StoreAtoms.ListEntry(key, $"$.{member}", list[k]!.ToJsonString()));
            if (list[k] is JsonObject entry && m_random.Next(2) == 0)
            {
                var field = Pick(entry.Select(p => p.Key));
                if (m_random.Next(4) == 0) entry.Remove(field);
                else entry[field] = JsonNode.Parse(Wrong());
                kind = "record: a list entry's field damaged";
            }
            else if (m_random.Next(4) == 0)
            {
                list.RemoveAt(k);
                kind = "record: a list entry lost";
            }
            else
            {
                list[k] = JsonNode.Parse(Wrong());
                kind = "record: a list entry of the wrong kind";
            }
        }
        else
        {
            // The space after the name keeps "$.Level " from also matching "$.LevelMax". The
            // second form collects one atom per entry when the member is a list.
            bad.UnionWith(atoms.Where(a => a.StartsWith($"{key} $.{member} ", StringComparison.Ordinal) || a.StartsWith($"{key} $.{member}[] ", StringComparison.Ordinal)));
            if (m_random.Next(4) == 0)
            {
                root.Remove(member);
                kind = "record: a field lost";
            }
            else
            {
                root[member] = JsonNode.Parse(Wrong());
                kind = "record: a field of the wrong kind";
            }
        }
        return new SaveMutation(kind, WithRecord(key, root.ToJsonString()), Set(), bad);
    }

    private SaveMutation RecordText()
    {
        var key = Pick(RecordKeys);
        string json = Record(key);
        // The spans come from the undamaged text, which is also what the position refers to.
        var spans = RecordSpans.Of(key, json) ?? throw new InvalidOperationException($"the seed's record '{key}' is not the game's compact form");
        int at = m_random.Next(json.Length);
        string damaged;
        string kind;
        switch (m_random.Next(3))
        {
            case 0:
                char c;
                // Draws again until the character differs, so this case never returns the record
                // unchanged.
                do c = (char)m_random.Next(32, 127); while (c == json[at]);
                damaged = json[..at] + c + json[(at + 1)..];
                kind = "record text: a character changed";
                break;
            case 1:
                damaged = json[..at] + json[(at + 1)..];
                kind = "record text: a character lost";
                break;
            default:
                damaged = json[..at] + (char)m_random.Next(32, 127) + json[at..];
                kind = "record text: a character added";
                break;
        }
        // In {"Id":7,"A":1} position 7 is the comma: a digit put there would alter Id and a lost
        // comma would break A, so both are charged.
        return new SaveMutation(kind, WithRecord(key, damaged), Set(), spans.At(at));
    }

    private SaveMutation OtherFixtureId()
    {
        var key = Pick(RecordKeys.Where(k => k.Count(c => c == '_') >= 3 && Record(k).StartsWith("{\"Id\":", StringComparison.Ordinal)));
        var root = JsonNode.Parse(Record(key))!.AsObject();
        int id = root["Id"]!.GetValue<int>();
        // Adds 1 to 3, so the id always differs from the old one: 4 becomes 5, 6 or 7. Only the
        // old Id atom is charged, and the other fields must survive.
        root["Id"] = id + 1 + m_random.Next(3);
        return new SaveMutation("record: the id of another fixture", WithRecord(key, root.ToJsonString()), Set(), Set(StoreAtoms.Scalar(key, "$.Id", id.ToString())));
    }

    private SaveMutation RepeatedEntry()
    {
        var key = Pick(RecordKeys.Where(k => JsonNode.Parse(Record(k))!.AsObject().Any(p => p.Value is JsonArray { Count: > 0 })));
        var root = JsonNode.Parse(Record(key))!.AsObject();
        var (name, value) = Pick(root.Where(p => p.Value is JsonArray { Count: > 0 }));
        var list = (JsonArray)value!;
        var original = list[m_random.Next(list.Count)]!;
        // A node can have only one parent, so the entry has to be cloned before it can go into the
        // list again.
        var copy = original.DeepClone();
        if (copy is JsonObject o && o.ContainsKey("Level")) o["Level"] = m_random.Next(0, 9);
        // The upper bound is Count + 1 so that the copy can also land at the very end.
        list.Insert(m_random.Next(list.Count + 1), copy);
        // two differing entries for one thing: which of them is right cannot be known, so both are the damage
        return new SaveMutation("record: a list entry twice", WithRecord(key, root.ToJsonString()), Set(), Set(StoreAtoms.ListEntry(key, $"$.{name}", original.ToJsonString())));
    }

    private SaveMutation OddCounter()
    {
        var key = Pick(m_values.Where(v => v.Value.Kind == "int").Select(v => v.Key));
        // Includes both ends of the int range, where negating or adding one would overflow.
        int[] odd = [-5, int.MinValue, int.MaxValue, 999_999_937, -1];
        return new SaveMutation("entry: a number no game writes", WithInt(key, odd[m_random.Next(odd.Length)]), Set(key), Set());
    }

    private string Wrong() => s_wrongValues[m_random.Next(s_wrongValues.Length)];

    /// <summary>
    /// Undoes the store's quoting: "{\"Id\":7}" becomes {"Id":7}.
    /// </summary>
    private string Record(string key) => JsonSerializer.Deserialize<string>(m_values[key].Raw)!;

    private byte[] WithRecord(string key, string json) => Rewritten(store => store.SetString(key, json));

    private byte[] WithInt(string key, int value) => Rewritten(store => store.SetInt(key, value));

    /// <summary>The seed with one value changed, written by the store itself, so that only the value is damaged.</summary>
    private byte[] Rewritten(Action<PreferenceStore> change)
    {
        // The same file is overwritten on each call, so two mutators must not use one work folder
        // at the same time. The seed has to be written before the store opens the path, and saved
        // before the bytes are read back.
        string path = Path.Combine(m_work, "rewrite.json");
        File.WriteAllBytes(path, m_seed);
        var store = new PreferenceStore(path);
        change(store);
        store.Save();
        return File.ReadAllBytes(path);
    }

    private T Pick<T>(IEnumerable<T> items)
    {
        // An empty choice throws at the index below, so the seed must hold what each builder looks
        // for: a string, an int, a record with a list that has entries, and a fixture record
        // starting with its Id.
        var list = items.ToList();
        return list[m_random.Next(list.Count)];
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    private static HashSet<string> Set(params string[] items) => new(items);

    private static HashSet<string> Set(IEnumerable<string> items) => new(items);
}
