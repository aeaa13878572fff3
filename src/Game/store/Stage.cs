using MERIDAX;

/// <summary>The saved state of a store area.</summary>
[Serializable]
public class Stage : Sellable
{
    /// <summary>The key of the store area <paramref name="id"/> of the current level.</summary>
    public static string KeyOf(int id) => DataKeys.OfFixture(CommonTypes.STAGE_DATA_KEY, id);

    public override string GetDataKey => KeyOf(Id);
}
