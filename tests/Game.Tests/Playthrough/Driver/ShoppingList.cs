using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// The upgrades a player means to buy on each visit to a level, as the highest level of each type wanted;
/// a type not listed is never bought.
/// </summary>
public sealed class ShoppingList
{
    private readonly Dictionary<EUpgradeType, int> m_upTo = new();
    private readonly Dictionary<EUpgradeType, float> m_weight = new();

    /// <summary>
    /// Wants <paramref name="type"/> up to level <paramref name="upTo"/>. Against the fixtures for sale its price
    /// counts <paramref name="weight"/> times: below 1 it is bought before dearer fixtures, as a player keen on it does.
    /// </summary>
    public ShoppingList Want(EUpgradeType type, int upTo, float weight = 1f)
    {
        m_upTo[type] = upTo;
        m_weight[type] = weight;
        return this;
    }

    /// <summary>How much the price of <paramref name="type"/> counts against a fixture's.</summary>
    public float Weight(EUpgradeType type) => m_weight.TryGetValue(type, out float weight) ? weight : 1f;

    /// <summary>The highest level wanted of <paramref name="type"/>; 0 for none.</summary>
    public int UpTo(EUpgradeType type) => m_upTo.TryGetValue(type, out int level) ? level : 0;

    /// <summary>
    /// The playthrough's: the first levels of carrying, taking, customers and extra cash, and early on (before
    /// the dearer fixtures) the cashier and one assistant.
    /// </summary>
    public static ShoppingList FirstUpgrades() => new ShoppingList()
        .Want(EUpgradeType.PlayerMaxStock, 2)
        .Want(EUpgradeType.PlayerStockSpeed, 2)
        .Want(EUpgradeType.CustomerPopulation, 1)
        .Want(EUpgradeType.ExtraCash, 1)
        .Want(EUpgradeType.Cashier, 1, weight: 0.5f)
        .Want(EUpgradeType.Asistant1, 1, weight: 0.5f);

    /// <summary>Every upgrade, every level.</summary>
    public static ShoppingList Everything()
    {
        var list = new ShoppingList();
        foreach (var type in Enum.GetValues<EUpgradeType>()) list.Want(type, int.MaxValue);
        return list;
    }
}
