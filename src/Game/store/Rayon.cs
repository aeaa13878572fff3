using MERIDAX;

/// <summary>The saved state of a shelf: its price and every product place.</summary>
[Serializable]
public class Rayon : Sellable
{
    /// <summary>One entry per product place, in place order.</summary>
    public List<Product> Shelfs = new();

    public override string GetDataKey => string.Format("{0}_{1}_{2}", CommonTypes.RAYON_DATA_KEY, LevelService.GetCachedLevelId(), Id);
}
