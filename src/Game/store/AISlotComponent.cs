using Engine;
using MERIDAX;

/// <summary>
/// A place one agent can hold: a customer place of a shelf, a queue place of the cash box, a loading place of
/// the warehouse, an assistant spawn point. The place is free while its occupant is absent, which includes an
/// occupant whose object was destroyed.
/// </summary>
public class AISlotComponent : BaseComponent
{
    /// <summary>Whether an agent that reached this place may act there; never changed at run time.</summary>
    [SerializeField] private bool m_interactable = false;

    [NonSerialized] public AIComponent? ai;

    public void UpdateAI(AIComponent ai) => this.ai = ai;

    public void ResetAI() => ai = null;

    public bool IsInteractable() => m_interactable;

    public bool IsEmpty() => ai == null;

    public AIComponent? GetAI() => ai == null ? null : ai;

    /// <summary>The claim rule: the first free place in array order takes <paramref name="claimer"/>; null when every place is held.</summary>
    public static AISlotComponent? Claim(AISlotComponent[]? slots, AIComponent claimer)
    {
        if (slots == null) return null;
        foreach (var slot in slots)
        {
            if (slot == null || !slot.IsEmpty()) continue;
            slot.ai = claimer;
            return slot;
        }
        return null;
    }

    // reused by every compaction; compactions never nest
    private static readonly List<AIComponent> s_occupants = new();
    private static readonly List<AISlotComponent> s_places = new();

    /// <summary>
    /// The compaction rule: the occupants keep their order and move up to the first places, each through
    /// <see cref="AIComponent.UpdateTargetSlot"/> (its path dropped, so its wait loop walks it there); the places
    /// behind the last one are left free.
    /// </summary>
    public static void Compact(AISlotComponent[]? slots)
    {
        if (slots == null) return;
        s_occupants.Clear();
        s_places.Clear();
        foreach (var slot in slots)
        {
            if (slot == null) continue;
            s_places.Add(slot);
            if (!slot.IsEmpty()) s_occupants.Add(slot.ai!);
        }
        foreach (var slot in s_places) slot.ResetAI();
        for (int k = 0; k < s_occupants.Count; k++) s_occupants[k].UpdateTargetSlot(s_places[k]);
        s_occupants.Clear();
        s_places.Clear();
    }
}
