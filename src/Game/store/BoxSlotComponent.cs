using Engine;
using MERIDAX;

public class BoxSlotComponent : BaseComponent
{
    [SerializeField] private int m_index = 0;

    private BoxComponent? box;

    public void UpdateBox(BoxComponent box) => this.box = box;

    public BoxComponent? GetBox() => box;

    public int GetIndex() => m_index;
}
