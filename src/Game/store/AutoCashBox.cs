using MERIDAX;

/// <summary>The saved state of an automatic cash box: its price and the cash it holds for the worker.</summary>
[Serializable]
public class AutoCashBox : Sellable
{
    /// <summary>Money produced and not yet collected, from 0 up to the box's cap.</summary>
    public int Amount;

    /// <summary>Cash places given a cash object since the last collection, never more than the box has.</summary>
    public int FilledSlot;

    public override string GetDataKey => DataKeys.OfFixture(CommonTypes.AUTO_CASH_BOX_DATA_KEY, Id);
}
