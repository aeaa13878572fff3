using MERIDAX;

/// <summary>The saved price state of a level's next-level gate; a level has one, so its key holds no fixture id.</summary>
[Serializable]
public class NextLevel : Sellable
{
    public override string GetDataKey => DataKeys.OfLevel(CommonTypes.NEXT_LEVEL_DATA_KEY);
}
