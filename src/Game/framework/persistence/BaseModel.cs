namespace MERIDAX;

/// <summary>
/// Base of the persisted records: plain classes whose public fields are their stored JSON form.
/// A record saved on its own overrides <see cref="GetDataKey"/>.
/// </summary>
[Serializable]
public class BaseModel
{
    /// <summary>The key the record is saved under.</summary>
    public virtual string GetDataKey => "";

    /// <summary>Saves the whole record under its key.</summary>
    public void SaveData() => DataService.SaveDataAsJson(GetDataKey, this);
}
