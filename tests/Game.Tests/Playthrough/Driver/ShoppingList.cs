using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>
/// The upgrades a player means to buy on each visit to a level, as the highest level of each type wanted;
/// a type not listed is never bought.
/// </summary>
public sealed class ShoppingList
{
    private readonly Dictionary<EUpgradeType, int> m_upTo = new();

    public ShoppingList Want(EUpgradeType type, int upTo)
    {
        m_upTo[type] = upTo;
        return this;
    }

    /// <summary>The highest level wanted of <paramref name="type"/>; 0 for none.</summary>
    public int UpTo(EUpgradeType type) => m_upTo.TryGetValue(type, out int level) ? level : 0;

    /// <summary>Every upgrade, every level.</summary>
    public static ShoppingList Everything()
    {
        var list = new ShoppingList();
        foreach (var type in Enum.GetValues<EUpgradeType>()) list.Want(type, int.MaxValue);
        return list;
    }
}
