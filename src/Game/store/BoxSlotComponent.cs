using Engine;
using MERIDAX;

/// <summary>One indexed place of a carrier's stack, 0 at the bottom.</summary>
public class BoxSlotComponent : BaseComponent
{
    private const float StackOffset = -0.2f;
    private const float StackOffsetDuration = 0.25f;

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

    /// <summary>
    /// Shifts a carrier's bottom place sideways while it holds two or more boxes, and back once it holds
    /// fewer; <paramref name="id"/> names the carrier's own shift, so one still running is not started again.
    /// </summary>
    public static void ShiftStack(IReadOnlyList<BoxSlotComponent?> places, int boxCount, string id)
    {
        if (Tweens.IsTweening(id) || places.Count == 0 || places[0] == null) return;
        var place = places[0]!.transform;
        float target = boxCount >= 2 ? StackOffset : 0f;
        if (place.localPosition.X == target) return;
        Tweens.Sequence().Join(place.LocalMoveXTo(target, StackOffsetDuration)).WithId(id).Play();
    }
}
