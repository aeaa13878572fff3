using MERIDAX;

/// <summary>The saved price state of a fixture that is bought in instalments.</summary>
[Serializable]
public class Sellable : BaseModel
{
    /// <summary>The fixture's scene id, set at its first initialisation.</summary>
    public int Id;

    /// <summary>What is still to pay; 0 or less means bought.</summary>
    public int LeftPrice;

    /// <summary>Once true the stored price stands, whatever the authored price or the level multiplier become.</summary>
    public bool IsInitialized;

    public override string GetDataKey => DataKeys.OfFixture(CommonTypes.SELLABE_DATA_KEY, Id);

    /// <summary>
    /// A fixture's record is stored only after its first initialisation, so a stored one counts as initialised
    /// even when that flag was damaged; one whose price was lost is priced again, rather than given away.
    /// </summary>
    protected internal override void AfterLoad(IReadOnlySet<string> fieldsRead)
    {
        if (!fieldsRead.Contains(nameof(LeftPrice))) IsInitialized = false;
        else if (!fieldsRead.Contains(nameof(IsInitialized))) IsInitialized = true;
    }
}
