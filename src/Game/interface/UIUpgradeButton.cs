using System.Globalization;
using System.Numerics;
using Engine;

namespace MERIDAX;

/// <summary>
/// One row of the upgrade panel: shows the price of the next level of its upgrade (or "MAX", "OWNED" at the
/// top, "NULL" for a level without an item), can be pressed only while the wallet holds that price, and buys
/// the level when clicked. A refresh allocates nothing unless a shown number changed.
/// </summary>
public class UIUpgradeButton : Component
{
    private const string NoItemText = "NULL";
    private const string MaxText = "MAX";
    private const string OwnedText = "OWNED";

    [SerializeField] private EUpgradeType m_type;
    [SerializeField] private Image? m_cash = null;
    [SerializeField] private Image? m_background = null;
    [SerializeField] private Text? m_costText = null;
    [SerializeField] private EButton? m_button = null;
    /// <summary>Optional: the level reached, as "LEVEL 2/5"; left empty for a one-time upgrade.</summary>
    [SerializeField] private Text? m_levelText = null;

    private Upgrade? upgrade;

    // the numbers the texts show, so an unchanged one is not formatted again
    private int shownCost = -1;
    private string? shownCostText;
    private int shownLevel = int.MinValue;

    /// <summary>Finds the row's upgrade once, then refreshes the row.</summary>
    public void Initialize()
    {
        upgrade ??= FindUpgrade(BootstrapManager.Instance.GetGameSettings(), m_type);
        UpdateContent();
    }

    /// <summary>The row's button: buys the next level when the wallet holds its price.</summary>
    public void Upgrade()
    {
        var controller = GameManager.Instance.GetPlayerController();
        if (upgrade == null || controller == null) return;
        int top = TopLevel(upgrade);
        int target = Math.Min(controller.GetPlayer().GetUpgradeLevel(upgrade.Type) + 1, top);
        var item = ItemAt(upgrade, target);
        if (item == null) return;
        if (!controller.BuyUpgrade(upgrade.Type, target, CostOf(item))) return;
        UpdateContent();
        SoundManager.Instance.Play(CommonTypes.SFX_UPGRADE);
        VibrationManager.Instance.Haptic(EHapticType.HeavyImpact);
    }

    public Upgrade? GetUpgrade() => upgrade;

    private void UpdateContent()
    {
        var settings = BootstrapManager.Instance.GetGameSettings();
        var controller = GameManager.Instance.GetPlayerController();
        if (upgrade == null || upgrade.Items == null || upgrade.Items.Length == 0 || controller == null)
        {
            // nothing configured for this row: it cannot be bought
            ShowUnavailable(NoItemText, settings);
            return;
        }

        int current = controller.GetPlayer().GetUpgradeLevel(upgrade.Type);
        int top = TopLevel(upgrade);
        ShowLevel(upgrade.ForOnce ? int.MinValue : Math.Max(current, 0), top);
        if (current < top)
        {
            var item = ItemAt(upgrade, current + 1);
            if (item == null)
            {
                ShowUnavailable(NoItemText, settings);
                return;
            }
            int cost = CostOf(item);
            bool affordable = controller.CheckCurrency(cost, false);
            if (m_button != null) m_button.interactable = affordable;
            if (m_background != null) m_background.color = affordable ? settings.DefaultButtonColor : settings.NoInteractableButtonColor;
            ShowCost(cost);
            return;
        }

        ShowUnavailable(upgrade.ForOnce ? OwnedText : MaxText, settings);
        // the word takes the cash icon's room, for the rest of the scene
        if (m_cash != null) m_cash.enabled = false;
        if (m_costText != null) m_costText.margin = Vector4.Zero;
    }

    private void ShowUnavailable(string word, GameSettings settings)
    {
        if (m_costText != null) m_costText.text = word;
        shownCost = -1;
        if (m_button != null) m_button.interactable = false;
        if (m_background != null) m_background.color = settings.NoInteractableButtonColor;
    }

    private void ShowCost(int cost)
    {
        if (m_costText == null) return;
        if (cost != shownCost || shownCostText == null)
        {
            shownCost = cost;
            shownCostText = NumberFormatter.Format(cost);
        }
        m_costText.text = shownCostText;
    }

    private void ShowLevel(int level, int top)
    {
        if (m_levelText == null || level == shownLevel) return;
        shownLevel = level;
        m_levelText.text = level == int.MinValue ? "" : string.Format(CultureInfo.InvariantCulture, "LEVEL {0}/{1}", level, top);
    }

    /// <summary>The level's price of an item: the level multiplier times its cost, cut to a whole amount.</summary>
    private static int CostOf(UpgradeItem item)
    {
        float multiplier = LevelService.GetCurrentLevel()?.Multiplier ?? 1f;
        return (int)(multiplier * item.Cost);
    }

    private static int TopLevel(Upgrade upgrade)
    {
        int top = int.MinValue;
        foreach (var item in upgrade.Items)
            if (item != null && item.Level > top) top = item.Level;
        return top;
    }

    /// <summary>The single item of that level, or null; two of them are an authoring fault.</summary>
    private static UpgradeItem? ItemAt(Upgrade upgrade, int level)
    {
        UpgradeItem? found = null;
        foreach (var item in upgrade.Items)
        {
            if (item == null || item.Level != level) continue;
            if (found != null) throw new InvalidOperationException($"Upgrade '{upgrade.path ?? upgrade.name}' ({upgrade.Type}): more than one item of Level {level} (field Items).");
            found = item;
        }
        return found;
    }

    private static Upgrade? FindUpgrade(GameSettings settings, EUpgradeType type)
    {
        Upgrade? found = null;
        foreach (var candidate in settings.Upgrades ?? [])
        {
            if (candidate == null || candidate.Type != type) continue;
            if (found != null) throw new InvalidOperationException($"GameSettings '{settings.path ?? settings.name}': more than one Upgrade of type {type} (field Upgrades).");
            found = candidate;
        }
        return found;
    }
}
