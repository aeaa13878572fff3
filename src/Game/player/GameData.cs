using MERIDAX;

/// <summary>A record of gameplay factors; nothing in the game creates, reads or stores one.</summary>
[Serializable]
public class GameData : BaseModel
{
    public int PlayerMaxStock;
    public float PlayerStockStockSpeedMultiplier;
    public float CustomerCashMultiplier;
    public float CustomerPopulationMultiplier;
}
