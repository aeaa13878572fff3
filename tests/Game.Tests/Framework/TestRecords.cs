/*
 * Supplies small records for tests, with keys for the priced ones made of a prefix, the shared
 * level id and their own id.
 */
using MERIDAX;

namespace Game.Tests.Framework;

/// <summary>A fixture record with its own key, the base of <see cref="ShelfRecord"/>.</summary>
public class PriceRecord : BaseModel
{
    /// <summary>
    /// Static, so a change reaches the key of each priced record and lasts beyond one test.
    /// </summary>
    public static int LevelId = 2;

    public int Id;
    public int LeftPrice = 100;
    public bool IsBought;

    public override string GetDataKey => string.Format("{0}_{1}_{2}", CommonTypes.SELLABE_DATA_KEY, LevelId, Id);
}

public class SlotRecord : BaseModel
{
    public int Index;
    public bool IsTaken;
}

public class ShelfRecord : PriceRecord
{
    public List<SlotRecord> Slots = new();

    public override string GetDataKey => string.Format("{0}_{1}_{2}", CommonTypes.RAYON_DATA_KEY, LevelId, Id);
}
