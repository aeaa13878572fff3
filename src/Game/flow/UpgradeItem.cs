using MERIDAX;

/// <summary>One level of an upgrade.</summary>
public class UpgradeItem : BaseModel
{
    public int Level;
    public int Cost;
    public float Value;
}
