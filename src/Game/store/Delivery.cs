using MERIDAX;

/// <summary>The saved state of a delivery point: its price and the cash bundles thrown and not yet picked up.</summary>
[Serializable]
public class Delivery : Sellable
{
    /// <summary>
    /// The amount of each bundle lying on the floor, before the level multiplier. They are thrown again at the
    /// next load, so money earned is not lost with the scene; a save written before bundles were kept reads none.
    /// </summary>
    public List<int> CashBundles = new();

    public override string GetDataKey => DataKeys.OfFixture(CommonTypes.DELIVERY_DATA_KEY, Id);
}
