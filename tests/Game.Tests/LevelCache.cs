using MERIDAX;

namespace Game.Tests;

/// <summary>
/// The level id the level service remembers outlives a test, and every per-level data key carries it: each
/// test starts on the first level's keys, whatever level the test before it ended on.
/// </summary>
internal static class LevelCache
{
    public static void Reset() => typeof(LevelService).GetProperty(nameof(LevelService.CACHED_LEVEL_ID))!.SetValue(null, 0);
}
