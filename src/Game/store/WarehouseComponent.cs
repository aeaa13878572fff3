using Engine;
using MERIDAX;

/// <summary>The store's source of stock: makes a box whenever a carrier asks, and owns the assistants' loading places.</summary>
public class WarehouseComponent : BaseComponent
{
    [SerializeField] private Transform? m_boxSlot = null;
    [SerializeField] private BoxComponent? m_boxPrefab = null;
    [SerializeField] private AISlotComponent[] m_aiSlots = Array.Empty<AISlotComponent>();

    /// <summary>A new box under the box slot, with no stack place yet; the caller stacks it.</summary>
    public BoxComponent CreateBox()
    {
        if (m_boxPrefab == null) throw new InvalidOperationException($"WarehouseComponent on '{gameObject.name}': no box template (field m_boxPrefab).");
        return Instantiate(m_boxPrefab, m_boxSlot);
    }

    /// <summary>Claims the first free loading place for <paramref name="ai"/>; null when every place is held.</summary>
    public AISlotComponent? GetAvaliableAISlot(AIComponent ai) => AISlotComponent.Claim(m_aiSlots, ai);

    /// <summary>Moves the waiting assistants up to the first loading places, in order.</summary>
    public void ReorderAIs() => AISlotComponent.Compact(m_aiSlots);

    public AISlotComponent[] GetAISlots() => m_aiSlots;
}
