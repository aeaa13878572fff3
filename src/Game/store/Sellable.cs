using MERIDAX;

/// <summary>The persisted price state of a purchasable fixture.</summary>
[Serializable]
public class Sellable : BaseModel
{
    public int Id;
    /// <summary>0 or less means bought.</summary>
    public int LeftPrice;
    public bool IsInitialized;
}
