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

    /// <summary>
    /// The stacking rule every carrier shares: box k goes on place k, where it glides without being parented,
    /// and joins the carrier's list. With no place left the box is destroyed; false then.
    /// </summary>
    public static bool Stack(List<BoxComponent> boxes, IReadOnlyList<BoxSlotComponent?> places, BoxComponent box)
    {
        int index = boxes.Count;
        var place = index < places.Count ? places[index] : null;
        if (place == null)
        {
            Destroy(box.gameObject);
            return false;
        }
        box.Initialize(place, false);
        place.UpdateBox(box);
        boxes.Add(box);
        return true;
    }
}
