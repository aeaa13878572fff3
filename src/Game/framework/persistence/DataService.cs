using System.Text.Json;
using Engine;

namespace MERIDAX;

/// <summary>Records stored as JSON strings in the preference store.</summary>
public static class DataService
{
    /// <summary>Counts the level changes; records made before the last one no longer save (<see cref="BaseModel.SaveData"/>).</summary>
    internal static int RecordGeneration { get; private set; }

    /// <summary>Stops every record made so far from saving: the level they were loaded for is being left.</summary>
    public static void RetireLoadedRecords() => RecordGeneration++;

    /// <summary>The record stored under <paramref name="key"/>, or a new one when there is none (it is not saved here).</summary>
    public static T LoadObjectWithKey<T>(string key) where T : class, new()
    {
        string typeName = typeof(T).FullName ?? typeof(T).Name;
        string json = Prefs.GetString(key);
        T? record = null;
        if (json.Length > 0)
        {
            try
            {
                record = JsonRecords.Deserialize<T>(json);
            }
            catch (JsonException e)
            {
                // never written by the game; the caller starts afresh and its next save replaces the text
                Debug.LogWarning($"Stored data under key '{key}' is not a readable {typeName} ({e.Message}); treated as not found. JSON Data : {json}");
            }
        }
        if (record != null)
        {
            Debug.Log(string.Format("Data Found. Type : {0} JSON Data : {1}", typeName, json));
            return record;
        }
        record = new T();
        Debug.Log(string.Format("Data Not Found. Type : {0}", typeName));
        return record;
    }

    /// <summary>Stores the JSON text of <paramref name="data"/> under <paramref name="key"/>, replacing any earlier value.</summary>
    public static void SaveDataAsJson(string key, object data) => Prefs.SetString(key, ObjectToJson(data));

    public static string ObjectToJson(object targetObject) => JsonRecords.Serialize(targetObject);
}
