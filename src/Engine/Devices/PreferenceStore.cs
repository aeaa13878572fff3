using System.Buffers;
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
/// the new file. A failed write is logged once, kept in <see cref="SaveProblem"/> and tried again by the
/// next flush.
///
/// Opening reads entry by entry (see <see cref="PreferenceFile"/>): an entry that does not read is dropped
/// with a warning naming its key, and the file as it was is copied aside. A file that cannot be read at all
/// (or is not a regular file, or is absurdly large) is renamed aside, logged, and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = PreferenceFile.FormatVersion;

    /// <summary>Far above any store the game writes; a larger file is not read into memory.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static readonly JsonWriterOptions s_writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly Dictionary<string, PreferenceValue> m_values = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    // reused by every save, which then allocates nothing: the keys in file order (sorted again when a key comes
    // or goes), the encoded file and its writer
    private readonly List<string> m_order = new();
    private bool m_orderStale = true;
    private readonly ArrayBufferWriter<byte> m_encoded = new();
    private Utf8JsonWriter? m_writer;
    private readonly string m_tempPath;
    private string? m_saveProblem;
    private bool m_dirty;

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file is an empty store.</summary>
    public PreferenceStore(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        m_tempPath = AtomicFile.TempPathOf(Path);
        Load();
    }

    public string Path { get; }

    /// <summary>Where the file found on opening was moved (unreadable) or copied (entries dropped), or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Why the last write failed, or null when it succeeded (or none was needed yet).</summary>
    public string? SaveProblem
    {
        get { lock (m_lock) return m_saveProblem; }
    }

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

    /// <summary>Every key, in no particular order.</summary>
    public IReadOnlyList<string> Keys
    {
        get { lock (m_lock) return m_values.Keys.ToArray(); }
    }

    /// <summary>The value under <paramref name="key"/> as it is held (an int, a float or a string), or null.</summary>
    public object? GetValue(string key)
    {
        lock (m_lock)
        {
            if (!m_values.TryGetValue(Check(key), out var v)) return null;
            return v.Kind switch { PreferenceKind.Int => v.Int, PreferenceKind.Float => v.Float, _ => v.String };
        }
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
            if (m_values.Remove(Check(key))) m_dirty = m_orderStale = true;
        }
    }

    public void DeleteAll()
    {
        lock (m_lock)
        {
            if (m_values.Count == 0) return;
            m_values.Clear();
            m_dirty = m_orderStale = true;
        }
    }

    private void Put(string key, PreferenceValue value)
    {
        lock (m_lock)
        {
            bool had = m_values.TryGetValue(Check(key), out var old);
            if (had && old == value) return;
            m_values[key] = value;
            m_dirty = true;
            if (!had) m_orderStale = true;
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
            AtomicFile.WriteAllBytes(Path, m_tempPath, Encode());
            m_dirty = false;
            if (m_saveProblem != null) Debug.Log($"Preferences are written to '{Path}' again.");
            m_saveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_dirty = true;
            if (m_saveProblem == null) Debug.LogError($"Preferences could not be written to '{Path}': {e.Message}");
            m_saveProblem = e.Message;
        }
    }

    private ReadOnlySpan<byte> Encode()
    {
        if (m_orderStale)
        {
            m_order.Clear();
            m_order.AddRange(m_values.Keys);
            m_order.Sort(StringComparer.Ordinal);
            m_orderStale = false;
        }
        m_encoded.ResetWrittenCount();
        var w = m_writer ??= new Utf8JsonWriter(m_encoded, s_writerOptions);
        w.Reset(m_encoded);
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("values");
        foreach (var key in m_order)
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
        w.Flush();
        return m_encoded.WrittenSpan;
    }

    private void Load()
    {
        if (!File.Exists(Path) && !Directory.Exists(Path)) return;
        PreferenceFile.Result read;
        try
        {
            read = PreferenceFile.Read(RegularFile.ReadAllBytes(Path, MaxFileBytes));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            read = new PreferenceFile.Result { Problem = e.Message };
        }

        if (read.Problem != null)
        {
            SetAsidePath = KeepAside(move: true);
            if (SetAsidePath != null)
                Debug.LogWarning($"Preferences file '{Path}' is unreadable ({read.Problem}); kept as '{SetAsidePath}', starting with empty preferences.");
            else
                Debug.LogError($"Preferences file '{Path}' is unreadable ({read.Problem}) and could not be moved aside; starting with empty preferences.");
            return;
        }

        foreach (var (key, value) in read.Values) m_values[key] = value;
        if (read.Dropped.Count == 0 && read.Damage == null) return;
        // the file as it was stays beside the store; the next save writes what was read
        SetAsidePath = KeepAside(move: false);
        string kept = SetAsidePath != null ? $"the file as it was is kept as '{SetAsidePath}'" : "the file as it was could not be copied aside";
        if (read.Damage != null) Debug.LogWarning($"Preferences file '{Path}' is damaged ({read.Damage}); the {read.Values.Count} entries that still read are kept.");
        foreach (var reason in read.Dropped) Debug.LogWarning($"Preferences file '{Path}': {reason}; dropped.");
        Debug.LogWarning($"Preferences file '{Path}': {kept}.");
        m_dirty = true;
    }

    /// <summary>Moves (or copies) the file to a name not used yet; null when that fails.</summary>
    private string? KeepAside(bool move)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            string candidate = n == 0 ? $"{Path}.unreadable-{stamp}" : $"{Path}.unreadable-{stamp}-{n}";
            if (File.Exists(candidate)) continue;
            try
            {
                if (move) File.Move(Path, candidate);
                else File.Copy(Path, candidate);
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
