using MERIDAX;

/// <summary>The saved state of a shelf: its price and every product place.</summary>
[Serializable]
public class Rayon : Sellable
{
    /// <summary>One entry per product place, in place order.</summary>
    public List<Product> Shelfs = new();

    /// <summary>The key of the shelf <paramref name="id"/> of the current level.</summary>
    public static string KeyOf(int id) => DataKeys.OfFixture(CommonTypes.RAYON_DATA_KEY, id);

    public override string GetDataKey => KeyOf(Id);
}
