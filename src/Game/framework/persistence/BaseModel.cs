using Engine;

namespace MERIDAX;

/// <summary>
/// Base of the persisted records: plain classes whose public fields are their stored JSON form.
/// A record saved on its own overrides <see cref="GetDataKey"/>.
/// </summary>
[Serializable]
public class BaseModel
{
    // the level change a record was made under; a record of a level being left must not save any more
    private readonly int generation = DataService.RecordGeneration;
    private bool staleSaveLogged;

    /// <summary>The key the record is saved under.</summary>
    public virtual string GetDataKey => "";

    /// <summary>
    /// Called when the record was read from the store, with the names of its fields that read (a damaged one
    /// keeps its default). A record whose fields depend on each other mends them here; most need nothing.
    /// </summary>
    protected internal virtual void AfterLoad(IReadOnlySet<string> fieldsRead)
    {
    }

    /// <summary>
    /// Saves the whole record under its key. A record made before the level changed belongs to the scene
    /// being left, and its key would now name the new level: it is not written.
    /// </summary>
    public void SaveData()
    {
        if (generation != DataService.RecordGeneration)
        {
            if (!staleSaveLogged) Debug.LogWarning($"{GetType().Name} not saved under '{GetDataKey}': it belongs to the level being left.");
            staleSaveLogged = true;
            return;
        }
        DataService.SaveDataAsJson(GetDataKey, this);
    }
}
