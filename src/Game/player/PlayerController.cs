using Engine;

namespace MERIDAX;

/// <summary>
/// The one way to change the level's wallet and to read the player's upgrade items. World assembly
/// initialises it once per level scene; every change is saved before it is announced.
/// </summary>
/// <remarks>
/// The wallet stays a signed 32-bit amount in the record, but a change that would pass its bounds stops at
/// them: a wrapped wallet would turn a rich player's money negative and save it so.
/// </remarks>
public class PlayerController : BaseController
{
    private Player? player;

    public override bool Initialize(object[] parameters)
    {
        player = DataService.LoadObjectWithKey<Player>(Player.Key);
        // a worker whose record lacks an upgrade, or holds one past its levels, could never take a box
        player.Repair(BootstrapManager.Instance.GetGameSettings().Upgrades, fault => Debug.LogWarning($"Stored MERIDAX.Player under key '{Player.Key}': {fault}."));
        EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = player.Currency, UIDelay = 0f, UIDuration = 0f });
        return base.Initialize(parameters);
    }

    public void IncreaseCurrency(int amount, float uiDelay, float uiDuration) => SetCurrency((long)Record.Currency + amount, uiDelay, uiDuration);

    /// <summary>Callers make sure the wallet holds the amount; nothing stops it going below 0.</summary>
    public void DecreaseCurrency(int amount, float uiDelay, float uiDuration) => SetCurrency((long)Record.Currency - amount, uiDelay, uiDuration);

    /// <summary>Whether the wallet holds a non-zero amount; when asked, takes it. A refused check changes nothing.</summary>
    public bool CheckCurrency(int amount, bool decreaseCurrency)
    {
        if (amount == 0) return false;
        if (Record.Currency < amount) return false;
        if (decreaseCurrency) DecreaseCurrency(amount, 0f, -1f);
        return true;
    }

    /// <summary>
    /// Pays <paramref name="cost"/> for an upgrade level, refused like <see cref="CheckCurrency"/>. The wallet
    /// and the level change together in one save before anyone hears of either, so a listener that fails
    /// cannot leave the money taken and the level unchanged; the purchase is announced even when a wallet
    /// listener fails.
    /// </summary>
    public bool BuyUpgrade(EUpgradeType type, int level, int cost)
    {
        if (!CheckCurrency(cost, false)) return false;
        var record = Record;
        record.Currency -= cost;
        record.SetUpgradeLevel(type, level);
        record.SaveData();
        try
        {
            EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = record.Currency, UIDelay = 0f, UIDuration = -1f });
        }
        finally
        {
            EventService.DispatchEvent(new UpgradePurchasedEvent { Level = level, Type = type });
        }
        return true;
    }

    public Player GetPlayer() => Record;

    /// <summary>The configured item of the player's current level of that upgrade, or null.</summary>
    public UpgradeItem? GetUpgradeItem(EUpgradeType type)
        => BootstrapManager.Instance.GetGameSettings().GetUpgradeItem(type, Record.GetUpgradeLevel(type));

    /// <summary>The worker may walk only in play and while no camera tour holds the view.</summary>
    public bool IsCanMove()
        => GameManager.Instance.GetGameState() == EGameState.STARTED && !CameraManager.Instance.IsCameraMoving();

    private Player Record => player ?? throw new InvalidOperationException($"PlayerController on '{gameObject.name}' is used before world assembly initialised it.");

    private void SetCurrency(long total, float uiDelay, float uiDuration)
    {
        var record = Record;
        record.Currency = (int)Math.Clamp(total, int.MinValue, int.MaxValue);
        record.SaveData();
        EventService.DispatchEvent(new CurrencyUpdatedEvent { Currency = record.Currency, UIDelay = uiDelay, UIDuration = uiDuration });
    }
}
