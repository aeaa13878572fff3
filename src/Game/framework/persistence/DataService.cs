using System.Globalization;
using Engine;

namespace MERIDAX;

/// <summary>Records stored as JSON strings in the preference store.</summary>
public static class DataService
{
    /// <summary>Counts the level changes; records made before the last one no longer save (<see cref="BaseModel.SaveData"/>).</summary>
    internal static int RecordGeneration { get; private set; }

    /// <summary>Stops every record made so far from saving: the level they were loaded for is being left.</summary>
    public static void RetireLoadedRecords() => RecordGeneration++;

    /// <summary>
    /// The record stored under <paramref name="key"/>, or a new one when there is none (it is not saved here).
    /// A damaged text costs only what is damaged: every field that reads is kept, each one that does not keeps
    /// the record's default and is logged by its path. A stored fixture id that disagrees with the key is
    /// corrected from the key, since the key is what the fixture asked for and where the record is saved.
    /// </summary>
    public static T LoadObjectWithKey<T>(string key) where T : class, new()
    {
        string typeName = typeof(T).FullName ?? typeof(T).Name;
        string json = Prefs.GetString(key);
        T? record = null;
        if (json.Length > 0)
        {
            var faults = new List<string>();
            var fieldsRead = new HashSet<string>(StringComparer.Ordinal);
            record = JsonRecords.ReadRepairing<T>(json, faults, fieldsRead);
            foreach (var fault in faults) Debug.LogWarning($"Stored {typeName} under key '{key}': {fault}");
            if (record == null)
                Debug.LogWarning($"Stored data under key '{key}' holds no {typeName}; treated as not found. JSON Data : {json}");
            else if (record is BaseModel model)
            {
                model.AfterLoad(fieldsRead);
                KeepKeyId(model, key);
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

    /// <summary>
    /// A record whose key ends in its own <c>Id</c> (the fixtures' "{prefix}_{level}_{id}") would be saved under
    /// another fixture's key if the stored Id were wrong: the id in the key wins.
    /// </summary>
    private static void KeepKeyId(BaseModel record, string key)
    {
        string own = record.GetDataKey;
        if (own.Length == 0 || own == key) return;
        var idField = JsonRecords.FieldsOf(record.GetType()).FirstOrDefault(f => f.Name == "Id" && f.FieldType == typeof(int));
        int cut = key.LastIndexOf('_');
        if (idField == null || cut < 0 || !int.TryParse(key.AsSpan(cut + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int keyId)) return;
        var stored = (int)idField.GetValue(record)!;
        idField.SetValue(record, keyId);
        if (record.GetDataKey == key)
        {
            Debug.LogWarning($"Stored {record.GetType().Name} under key '{key}': $.Id is {stored}, which names another fixture; the key's {keyId} is kept.");
            return;
        }
        idField.SetValue(record, stored);
    }
}
