using MERIDAX;

public class BoxComponent : BaseComponent
{
    private BoxSlotComponent? slot;

    public void Initialize(BoxSlotComponent slot, bool updateParent) => this.slot = slot;

    public BoxSlotComponent? GetSlot() => slot;
}
