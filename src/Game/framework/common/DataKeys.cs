using System.Collections.Concurrent;

namespace MERIDAX;

/// <summary>
/// The two forms of a record's data key: a prefix with the current level id ("{0}_{1}"), or with the level id
/// and a fixture id ("{0}_{1}_{2}"). Each record builds its key here, in one place, for saving and loading alike.
/// A key is made once and kept: a record asks for its key at every save.
/// </summary>
public static class DataKeys
{
    private static readonly ConcurrentDictionary<(string Prefix, int Level), string> s_ofLevel = new();
    private static readonly ConcurrentDictionary<(string Prefix, int Level, int Id), string> s_ofFixture = new();

    public static string OfLevel(string prefix)
        => s_ofLevel.GetOrAdd((prefix, LevelService.CACHED_LEVEL_ID), static k => string.Format("{0}_{1}", k.Prefix, k.Level));

    public static string OfFixture(string prefix, int id)
        => s_ofFixture.GetOrAdd((prefix, LevelService.CACHED_LEVEL_ID, id), static k => string.Format("{0}_{1}_{2}", k.Prefix, k.Level, k.Id));
}
