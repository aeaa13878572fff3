using MERIDAX;

/// <summary>The saved state of the manned cash box: the money paid and not yet collected, and the cash places filled since.</summary>
[Serializable]
public class CashBox : BaseModel
{
    /// <summary>The cash box's scene id, set at its first initialisation.</summary>
    public int Id;

    /// <summary>Money paid by customers and not yet collected: all of the cash box's money is here.</summary>
    public int Amount;

    /// <summary>Cash places given a cash object since the last collection, from 0 to the number of places.</summary>
    public int FilledSlot;

    public bool IsInitialized;

    public override string GetDataKey => DataKeys.OfFixture(CommonTypes.CASH_BOX_DATA_KEY, Id);
}
