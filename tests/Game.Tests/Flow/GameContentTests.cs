/*
 * Boots the real content from its boot scene and walks once round the level cycle, so that broken
 * content shows up as a level that does not reach STARTED. The constructor points the content
 * database at the game's folder, which must happen before the boot scene loads. The test then
 * checks the first start, the settings, and three NextLevel calls that end on level 0 again.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Flow;

/// <summary>The game's own content, booted headless as the desktop host starts it.</summary>
public class GameContentTests : GameFixture
{
    public GameContentTests()
    {
        ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly"));
    }

    [Fact]
    public void A_fresh_start_boots_into_the_first_level_and_every_level_of_the_cycle_reaches_started()
    {
        var states = new List<EGameState>();
        EventService.AddListener<GameStateChangedEvent>(e => states.Add(e.GameState));

        SceneManager.LoadScene("boot");
        Assert.True(Rt.RunUntil(() => states.Count == 1, maxSeconds: 3f));
        Assert.Equal("Level_0", LoadedScene);
        Assert.Equal(EGameState.STARTED, GameManager.Instance.GetGameState());
        Assert.Equal(0, LevelService.GetCachedLevelId());
        Assert.True(GameManager.Instance.GetPlayerController()!.IsCanMove());
        var persistent = Rt.PersistentScene.GetRootGameObjects().Select(r => r.name).ToArray();
        Assert.Equal(["Bootstrap", "SoundManager", "VibrationManager", "AnalyticsManager", "NotificationManager"], persistent);
        Assert.Equal(1f, AudioListener.volume);

        var settings = BootstrapManager.Instance.GetGameSettings();
        Assert.Equal([0, 1, 2], settings.Levels.Select(l => l.Id));
        // one upgrade per type, each with every level from 0 to its last, costs rising
        Assert.Equal(Enum.GetValues<EUpgradeType>(), settings.Upgrades.Select(u => u.Type).Order());
        foreach (var upgrade in settings.Upgrades)
        {
            // Levels must equal their index: four items must read 0, 1, 2, 3 in that order,
            // without gaps or repeats.
            Assert.Equal(Enumerable.Range(0, upgrade.Items.Length), upgrade.Items.Select(i => i.Level));
            Assert.Equal(upgrade.Items.Select(i => i.Cost).Order(), upgrade.Items.Select(i => i.Cost));
        }

        foreach (var (scene, id) in new[] { ("Level_1", 1), ("Level_2", 2), ("Level_0", 0) })
        {
            LevelService.NextLevel(0, false);
            Assert.True(Rt.RunUntil(() => LoadedScene == scene && GameManager.Instance.GetGameState() == EGameState.STARTED, maxSeconds: 3f), scene);
            Assert.Equal(id, LevelService.GetCurrentLevel()!.Id);
            // Ids 0, 1 and 2 were checked above to match their index, so the id can index the list
            // here.
            Assert.Same(settings.Levels[id].Theme, ThemeManager.Instance.GetTheme());
        }
        // The counter does not wrap with the levels: three moves from 0 store 3, and 3 % 3 selects
        // level 0.
        Assert.Equal(3, Prefs.GetInt("level_data"));
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);
    }
}
