using MERIDAX;

/// <summary>A record outside every namespace: its log lines name it by its plain class name.</summary>
public class WalletRecord : BaseModel
{
    public int Currency;

    public override string GetDataKey => string.Format("{0}_{1}", CommonTypes.PLAYER_DATA_KEY, Game.Tests.Framework.PriceRecord.LevelId);
}
