using Engine;

namespace MERIDAX;

/// <summary>The level cycle: the progress counter and the level it selects.</summary>
public static class LevelService
{
    private static int CACHED_LEVEL_ID = 0;

    /// <summary>The level the stored progress counter selects, or null when there is none.</summary>
    public static Level? GetCurrentLevel()
    {
        var levels = BootstrapManager.Instance.GetGameSettings().Levels;
        if (levels == null || levels.Length == 0) return null;
        int counter = GetCachedLevel(0);
        return levels.SingleOrDefault(l => l != null && l.Id == counter % levels.Length);
    }

    /// <summary><paramref name="offset"/> plus the stored progress counter.</summary>
    public static int GetCachedLevel(int offset) => offset + Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY, 0);

    /// <summary>The id of the level being played: the level part of every per-level data key.</summary>
    public static int GetCachedLevelId() => CACHED_LEVEL_ID;
}
