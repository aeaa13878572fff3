using MERIDAX;

/// <summary>One level of an upgrade, authored inside its <see cref="Upgrade"/> and never saved on its own.</summary>
[Serializable]
public class UpgradeItem : BaseModel
{
    public int Level;
    /// <summary>Price of reaching this level before the level's multiplier.</summary>
    public int Cost;
    /// <summary>The effect at this level; what it means depends on the upgrade type.</summary>
    public float Value;
}
