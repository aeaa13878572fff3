namespace MERIDAX;

/// <summary>
/// The two forms of a record's data key: a prefix with the current level id ("{0}_{1}"), or with the level id
/// and a fixture id ("{0}_{1}_{2}"). Each record builds its key here, in one place, for saving and loading alike.
/// </summary>
public static class DataKeys
{
    public static string OfLevel(string prefix) => string.Format("{0}_{1}", prefix, LevelService.CACHED_LEVEL_ID);

    public static string OfFixture(string prefix, int id) => string.Format("{0}_{1}_{2}", prefix, LevelService.CACHED_LEVEL_ID, id);
}
