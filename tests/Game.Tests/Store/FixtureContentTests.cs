/*
 * Boots the game, steps it through the three levels in order and checks each one's fixtures once
 * play has started. The helpers find a fixture's trigger by tag, read its private fields by name
 * and look up the store area around it. The levels must be visited in sequence, because each
 * `NextLevel` call moves on from the level in play. The last call returns to the first level.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>
/// The gates, the upgrade zone, the automatic cash boxes and the delivery points of the three levels, as world
/// assembly finds them: the data their code relies on.
/// </summary>
public class FixtureContentTests : GameFixture
{
    /// <summary>
    /// Content has to be in place before a scene loads, so it is set up here, ahead of the test
    /// body. A missing folder stops the test at once.
    /// </summary>
    public FixtureContentTests()
        => ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly"));

    /// <summary>
    /// Both halves are needed: after `NextLevel` the level being left can still report STARTED, so
    /// the scene name has to match as well.
    /// </summary>
    private bool Started(string scene) => LoadedScene == scene && GameManager.Instance.GetGameState() == EGameState.STARTED;

    /// <summary>
    /// Inactive children are searched too, since hidden fixtures keep their areas. `Single` throws
    /// unless exactly one trigger carries the tag.
    /// </summary>
    private static Collider Area(Component fixture, string tag)
        => fixture.GetComponentsInChildren<Collider>(true).Single(c => c.isTrigger && c.CompareTag(tag));

    /// <summary>
    /// The field is named by a string, so renaming it in the game code breaks these tests at run
    /// time, not at compile time.
    /// </summary>
    private static T Get<T>(object target, string field) => Worker.Fields.Get<T>(target, field);

    /// <summary>Whether the fixture stands inside a store area that is still for sale.</summary>
    private static bool InAreaForSale(Component fixture)
    {
        // The walk starts at the parent, so a fixture's own components do not count. The nearest
        // store area decides, and a fixture outside any area gives false.
        for (var t = fixture.transform.parent; t != null; t = t.parent)
        {
            var stage = t.gameObject.GetComponent<StageComponent>();
            if (stage != null) return !stage.GetState();
        }
        return false;
    }

    [Fact]
    public void Every_level_has_its_zone_gate_automatic_cash_box_and_delivery_point_wired_as_their_code_expects()
    {
        SceneManager.LoadScene("boot");
        // The cast applies to the maximum before 1 is taken off: a top upgrade value of 10 would
        // give a largest demand of 9.
        int largestDemand = (int)BootstrapManagerSettings().Upgrades.Single(u => u.Type == EUpgradeType.PlayerMaxStock).Items.Max(i => i.Value) - 1;
        foreach (var (scene, id) in new[] { ("Level_0", 0), ("Level_1", 1), ("Level_2", 2) })
        {
            // The boot scene leads to Level_0 by itself, so only the later levels need a step
            // onward.
            if (id > 0) LevelService.NextLevel(0, false);
            Assert.True(Rt.RunUntil(() => Started(scene), maxSeconds: 3f), scene);
            var manager = GameManager.Instance;

            var zone = Assert.Single(EngineObject.FindObjectsOfType<UpgradeComponent>(includeInactive: true));
            Assert.Same(zone, manager.GetUpgrade());
            Assert.NotNull(Get<Transform>(zone, "m_root"));
            Assert.False(zone.IsShown(), $"{scene}: the zone waits for its shelves");
            Assert.Contains(zone.gameObject.GetComponents<Collider>(), c => c.isTrigger);

            var gate = Assert.Single(EngineObject.FindObjectsOfType<NextLevelComponent>(includeInactive: true));
            Assert.Same(gate, manager.GetNextLevel());
            Assert.False(gate.IsShown(), $"{scene}: the gate waits for the level to be bought out");
            // The trigger must sit exactly two levels below its component. An extra object between
            // them would break this parent lookup.
            Assert.Same(gate, Area(gate, CommonTypes.NEXT_LEVEL_TAG).transform.parent!.parent!.gameObject.GetComponent<NextLevelComponent>());
            Assert.Empty(EngineObject.FindObjectsOfType<PreviousLevelComponent>(includeInactive: true)); // no free way past the paid gate

            var box = Assert.Single(manager.GetAutoCashBoxes());
            Assert.True(InAreaForSale(box), $"{scene}: the automatic cash box stands in a store area for sale");
            Assert.Same(box, Area(box, CommonTypes.AUTO_CASH_BOX_TAG).transform.parent!.parent!.gameObject.GetComponent<AutoCashBoxComponent>());
            var places = Get<Transform[]>(box, "m_cashSlots");
            Assert.NotEmpty(places);
            Assert.All(places, p => Assert.True(p != null && p.childCount == 0, $"{scene}: every cash place is set and empty"));
            Assert.NotNull(Get<Transform>(box, "m_cashSpawnPoint"));
            // At least one whole portion must fit under the maximum, and the duration must be
            // above zero.
            Assert.True(Get<int>(box, "m_perAmount") > 0 && Get<int>(box, "m_maxAmount") >= Get<int>(box, "m_perAmount") && Get<float>(box, "m_duration") > 0f);
            Assert.False(Get<AudioSource>(box, "m_audioSource").playOnAwake);

            var point = Assert.Single(manager.GetDelíverys());
            Assert.True(InAreaForSale(point), $"{scene}: the delivery point stands in a store area for sale");
            Assert.Same(point, Area(point, CommonTypes.DELIVERY_TAG).transform.parent!.parent!.gameObject.GetComponent<DeliveryComponent>());
            Assert.NotEmpty(point.GetCouriers());
            foreach (var courier in point.GetCouriers())
            {
                Assert.False(courier.gameObject.activeSelf);
                Assert.Same(courier, Area(courier, CommonTypes.COURIER_TAG).transform.parent!.parent!.gameObject.GetComponent<CourierComponent>());
                var slots = courier.GetBoxSlots();
                Assert.True(slots.Length >= largestDemand, $"{scene}: a courier holds the largest demand");
                // A slot's index must equal its position in the array.
                Assert.Equal(Enumerable.Range(0, slots.Length), slots.Select(s => s.GetIndex()));
                Assert.False(Get<Transform>(courier, "m_readyForTake").gameObject.activeSelf);
                var bundle = Get<CashBundleComponent>(courier, "m_cashBundlePrefab");
                // The bundle's trigger is a direct child, one level down, unlike the fixtures'
                // areas.
                Assert.Same(bundle, Area(bundle, CommonTypes.CASH_BUNDLE_TAG).transform.parent!.gameObject.GetComponent<CashBundleComponent>());
                // the courier waits on its road outside the wall, where nobody walks
                Assert.False(NavMesh.SamplePosition(Get<Transform>(courier, "m_wait").position, out _, 0.5f), $"{scene}: the courier's road is not walkable");
            }
        }

        LevelService.NextLevel(0, false);
        Assert.True(Rt.RunUntil(() => Started("Level_0"), maxSeconds: 3f));
    }

    private static GameSettings BootstrapManagerSettings() => BootstrapManager.Instance.GetGameSettings();
}
