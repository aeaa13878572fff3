namespace Engine;

/// <summary>
/// The game's preference store. Opened on first use from <see cref="DataDirectory.PreferencesFile"/>;
/// every change reaches the disk by the end of the running frame (or on quit, or when the process exits).
/// </summary>
public static class Prefs
{
    private static readonly object s_lock = new();
    private static PreferenceStore? s_store;
    private static bool s_exitHooked;

    /// <summary>The open store, opened now when none is.</summary>
    public static PreferenceStore Store
    {
        get
        {
            lock (s_lock)
            {
                if (s_store == null) Use(new PreferenceStore(DataDirectory.PreferencesFile));
                return s_store!;
            }
        }
    }

    /// <summary>The store if one is open, without opening it.</summary>
    public static PreferenceStore? OpenStore
    {
        get
        {
            lock (s_lock) return s_store;
        }
    }

    /// <summary>Makes <paramref name="store"/> the game's store; unsaved changes of the previous one are written first.</summary>
    public static void Use(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        lock (s_lock)
        {
            if (s_store != null && s_store != store) s_store.Flush();
            s_store = store;
            if (!s_exitHooked)
            {
                // last resort for changes made outside any frame
                AppDomain.CurrentDomain.ProcessExit += (_, _) => Flush();
                s_exitHooked = true;
            }
        }
    }

    /// <summary>Writes the open store if it has unsaved changes.</summary>
    public static void Flush()
    {
        PreferenceStore? store;
        lock (s_lock) store = s_store;
        store?.Flush();
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => Store.HasKey(key);

    public static void SetInt(string key, int value) { Store.SetInt(key, value); Changed(); }
    public static void SetFloat(string key, float value) { Store.SetFloat(key, value); Changed(); }
    public static void SetString(string key, string value) { Store.SetString(key, value); Changed(); }
    public static void DeleteKey(string key) { Store.DeleteKey(key); Changed(); }
    public static void DeleteAll() { Store.DeleteAll(); Changed(); }

    /// <summary>Makes sure the running runtime writes the change at the end of its frame.</summary>
    private static void Changed()
    {
        if (Runtime.HasCurrent) Runtime.Current.GetService<PreferenceService>();
    }
}
