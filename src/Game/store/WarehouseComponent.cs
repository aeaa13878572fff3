using Engine;
using MERIDAX;

public class WarehouseComponent : BaseComponent
{
    [SerializeField] private Transform? m_boxSlot = null;
    [SerializeField] private BoxComponent? m_boxPrefab = null;

    public BoxComponent CreateBox() => Instantiate(m_boxPrefab!, m_boxSlot);
}
