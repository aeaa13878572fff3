using Engine;

namespace MERIDAX;

/// <summary>The wallet and the upgrade levels of the level being played.</summary>
public class PlayerController : BaseController
{
    private Player player = new();

    public void IncreaseCurrency(int amount, float uiDelay, float uiDuration) => player.Currency += amount;

    public void DecreaseCurrency(int amount, float uiDelay, float uiDuration) => player.Currency -= amount;

    public Player GetPlayer() => player;

    public UpgradeItem? GetUpgradeItem(EUpgradeType type) => null;

    public bool IsCanMove() => false;
}
