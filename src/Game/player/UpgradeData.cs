using MERIDAX;

/// <summary>The player's level of one upgrade; stored only inside the player record.</summary>
[Serializable]
public class UpgradeData : BaseModel
{
    public int Level;
    public EUpgradeType Type;
}
