using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Ints, floats and strings by key, kept in one JSON file. A key holds the kind it was last set to;
/// reading it as another kind, or reading a missing key, gives the default (0, 0 or "").
///
/// Changes stay in memory until <see cref="Flush"/> or <see cref="Save"/>; the runtime flushes at the end
/// of every frame and on quit (<see cref="PreferenceService"/>). A save writes a temporary file, forces it
/// to disk and renames it over the old one, so a process killed at any moment leaves either the old or
/// the new file. A file that cannot be read is renamed aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, PreferenceValue> m_values = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    private bool m_dirty;
    private bool m_lastSaveFailed;

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file is an empty store.</summary>
    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

    /// <summary>Where an unreadable file found on opening was moved, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while there are changes not yet on disk.</summary>
    public bool IsDirty
    {
        get { lock (m_lock) return m_dirty; }
    }

    // ---- values ----------------------------------------------------------------------------

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (m_lock) return m_values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (m_lock) return m_values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock) return m_values.TryGetValue(Check(key), out var v) && v.Kind == PreferenceKind.String ? v.String! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (m_lock) return m_values.ContainsKey(Check(key));
    }

    public void SetInt(string key, int value) => Put(key, PreferenceValue.Of(value));

    public void SetFloat(string key, float value) => Put(key, PreferenceValue.Of(value));

    public void SetString(string key, string value) => Put(key, PreferenceValue.Of(value ?? ""));

    public void DeleteKey(string key)
    {
        lock (m_lock)
        {
            if (m_values.Remove(Check(key))) m_dirty = true;
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            if (m_values.Count == 0) return;
            m_values.Clear();
            m_dirty = true;
        }
    }

    private void Put(string key, PreferenceValue value)
    {
        lock (m_lock)
        {
            if (m_values.TryGetValue(Check(key), out var old) && old == value) return;
            m_values[key] = value;
            m_dirty = true;
        }
    }

    private static string Check(string key) => key ?? throw new ArgumentNullException(nameof(key));

    // ---- disk ------------------------------------------------------------------------------

    /// <summary>Writes the store if it has unsaved changes.</summary>
    public void Flush()
    {
        lock (m_lock)
        {
            if (m_dirty) SaveLocked();
        }
    }

    /// <summary>Writes the store now. A failed write is logged and retried by the next flush.</summary>
    public void Save()
    {
        lock (m_lock) SaveLocked();
    }

    private void SaveLocked()
    {
        try
        {
            AtomicFile.WriteAllBytes(Path, Encode());
            m_dirty = false;
            m_lastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_dirty = true;
            if (!m_lastSaveFailed) Debug.LogError($"Preferences could not be written to '{Path}': {e.Message}");
            m_lastSaveFailed = true;
        }
    }

    private byte[] Encode()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in m_values.Keys.Order(StringComparer.Ordinal))
            {
                var v = m_values[key];
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case PreferenceKind.Float:
                        // JSON has no NaN or infinity; they are kept as their names
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("string", v.String);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (!File.Exists(Path)) return;
        string? problem;
        try
        {
            var bytes = File.ReadAllBytes(Path);
            problem = Decode(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;

        m_values.Clear();
        SetAsidePath = SetAside();
        if (SetAsidePath != null)
            Debug.LogWarning($"Preferences file '{Path}' is unreadable ({problem}); kept as '{SetAsidePath}', starting with empty preferences.");
        else
            Debug.LogError($"Preferences file '{Path}' is unreadable ({problem}) and could not be moved aside; starting with empty preferences.");
    }

    /// <summary>Fills the values from the file's bytes; the reason when they are not a store file.</summary>
    private string? Decode(byte[] bytes)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return $"not JSON: {e.Message}";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "the top level is not an object";
            if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
                || !version.TryGetInt32(out var ver) || ver != FormatVersion)
                return $"field 'version' is not {FormatVersion}";
            if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return "field 'values' is missing or not an object";
            foreach (var entry in values.EnumerateObject())
            {
                var problem = DecodeEntry(entry, out var value);
                if (problem != null) return $"key '{entry.Name}': {problem}";
                m_values[entry.Name] = value;
            }
        }
        return null;
    }

    private static string? DecodeEntry(JsonProperty entry, out PreferenceValue value)
    {
        value = default;
        var e = entry.Value;
        if (e.ValueKind != JsonValueKind.Object) return "not an object";
        using var fields = e.EnumerateObject();
        if (!fields.MoveNext()) return "no value";
        var field = fields.Current;
        if (fields.MoveNext()) return "more than one value";
        var v = field.Value;
        switch (field.Name)
        {
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return null;
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return null;
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var named)
                              && !float.IsFinite(named):
                value = PreferenceValue.Of(named);
                return null;
            case "string" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return null;
            case "int" or "float" or "string":
                return $"'{field.Name}' holds a {v.ValueKind}";
            default:
                return $"unknown kind '{field.Name}'";
        }
    }

    /// <summary>Renames the unreadable file to a name not used yet; null when that fails.</summary>
    private string? SetAside()
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string candidate = n == 0 ? $"{Path}.unreadable-{stamp}" : $"{Path}.unreadable-{stamp}-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                File.Move(Path, candidate);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate))
            {
                // taken meanwhile: try the next name
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }
}
