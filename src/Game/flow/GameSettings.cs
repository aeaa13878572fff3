namespace MERIDAX;

/// <summary>The global tuning values.</summary>
public class GameSettings : BaseScriptableObject
{
    public float PlayerSpeed;
    public int PlayerPaySpeed;
}
