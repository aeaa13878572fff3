using MERIDAX;

/// <summary>The saved state of a store area.</summary>
[Serializable]
public class Stage : Sellable
{
    public override string GetDataKey => string.Format("{0}_{1}_{2}", CommonTypes.STAGE_DATA_KEY, LevelService.GetCachedLevelId(), Id);
}
