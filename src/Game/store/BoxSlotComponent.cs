using Engine;
using MERIDAX;

/// <summary>One indexed place of a carrier's stack, 0 at the bottom.</summary>
public class BoxSlotComponent : BaseComponent
{
    [SerializeField] private int m_index = 0;

    /// <summary>The last box put here; carriers set it when they stack a box and nothing clears it.</summary>
    [NonSerialized] public BoxComponent? box;

    public void UpdateBox(BoxComponent box) => this.box = box;

    public void ResetBox() => box = null;

    public BoxComponent? GetBox() => box == null ? null : box;

    public int GetIndex() => m_index;
}
