/*
 * Checks the stages, shelves, warehouse and door of the three levels after a headless boot, and
 * how buying a store area opens it to walkers. The first test visits the levels in sequence and
 * compares the scene's fixtures with their saved records. The second stays in Level_0 and asks the
 * navigation mesh for the same path before, during and after the floor's growth.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>The three levels of the game's content, booted headless: their fixtures as world assembly finds them.</summary>
public class LevelFixtureTests : GameFixture
{
    public LevelFixtureTests()
        => ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly"));

    /// <summary>
    /// The scene name keeps a wait from ending early on the STARTED state of the level just left.
    /// </summary>
    private bool Started(string scene) => LoadedScene == scene && GameManager.Instance.GetGameState() == EGameState.STARTED;

    private static Collider Area(Component fixture, string tag)
        => fixture.GetComponentsInChildren<Collider>(true).Single(c => c.isTrigger && c.CompareTag(tag));

    [Fact]
    public void Every_level_has_a_bought_start_with_shelf_1_for_sale_stages_to_buy_a_warehouse_and_a_door()
    {
        SceneManager.LoadScene("boot");
        foreach (var (scene, id) in new[] { ("Level_0", 0), ("Level_1", 1), ("Level_2", 2) })
        {
            if (id > 0) LevelService.NextLevel(0, false);
            Assert.True(Rt.RunUntil(() => Started(scene), maxSeconds: 3f), scene);
            var manager = GameManager.Instance;

            var stages = manager.GetStages();
            // Ids must run 0, 1, 2 in array order, because saved records are keyed by id and tests
            // pick stages by index.
            Assert.Equal(Enumerable.Range(0, stages.Length), stages.Select(s => s.GetId()));
            Assert.True(stages[0].GetState(), $"{scene}: the starting area is bought");
            // `Any` is there because `All` is true for an empty sequence, so a level with only its
            // first area would otherwise pass.
            Assert.True(stages.Skip(1).Any() && stages.Skip(1).All(s => !s.GetState()), $"{scene}: further areas are for sale");
            Assert.All(stages, s => Assert.Same(s, Area(s, CommonTypes.STAGE_TAG).transform.parent!.parent!.gameObject.GetComponent<StageComponent>()));

            var rayons = manager.GetRayons();
            Assert.Equal(Enumerable.Range(0, rayons.Length), rayons.Select(r => r.GetId()));
            Assert.True(rayons[0].GetState());
            Assert.False(rayons[1].GetState(), $"{scene}: the tutorial's shelf is for sale");
            foreach (var rayon in rayons)
            {
                Assert.Same(rayon, Area(rayon, CommonTypes.RAYON_TAG).transform.parent!.parent!.gameObject.GetComponent<RayonComponent>());
                // The key joins level id and shelf id, such as rayon_data_1_0 for the first shelf
                // of Level_1. The record must already be saved by the time play starts, with one
                // entry per product.
                var stored = DataService.LoadObjectWithKey<Rayon>($"rayon_data_{id}_{rayon.GetId()}");
                Assert.True(stored.IsInitialized);
                Assert.Equal(rayon.GetProducts().Length, stored.Shelfs.Count);
            }
            // the shelves behind a store area for sale are hidden with it
            Assert.Contains(rayons, r => !r.gameObject.activeInHierarchy);

            var warehouse = manager.GetWarehouse()!;
            Assert.Same(warehouse, Area(warehouse, CommonTypes.WAREHOUSE_TAG).transform.parent!.gameObject.GetComponent<WarehouseComponent>());
            Assert.NotNull(EngineObject.FindObjectOfType<DoorComponent>());
            // The tutorial is still open in Level_0 and counts as completed in the later levels.
            Assert.Equal(id == 0 ? ETutorialState.NONE : ETutorialState.COMPLETED, TutorialManager.Instance.GetState());
        }
        // Covers the log of all three levels, so a single warning or error in any of them fails
        // the test.
        Assert.DoesNotContain(Log.Lines, l => l.Level != LogLevel.Info);

        // back to the first level, whose id the other tests' keys carry
        LevelService.NextLevel(0, false);
        Assert.True(Rt.RunUntil(() => Started("Level_0"), maxSeconds: 3f));
    }

    [Fact]
    public void A_store_area_for_sale_is_closed_to_walkers_until_it_is_bought_and_its_floor_has_grown()
    {
        SceneManager.LoadScene("boot");
        Assert.True(Rt.RunUntil(() => Started("Level_0"), maxSeconds: 3f));
        var area = GameManager.Instance.GetStages()[1];
        var from = new System.Numerics.Vector3(0f, 0f, -5f);
        var inside = area.transform.position + new System.Numerics.Vector3(0f, 0f, 4f);
        var path = new NavMeshPath();

        // True means only that some path was found, even one that stops short at the closed area.
        // The status tells the two cases apart.
        Assert.True(NavMesh.CalculatePath(from, inside, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

        // Paying the whole remaining price in one call buys the area.
        Assert.True(area.Pay(area.GetStage()!.LeftPrice));
        Rt.RunFor(0.9f);
        NavMesh.CalculatePath(from, inside, path);
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status); // still growing
        // This brings the total to 1.3 seconds, so the way must open between 0.9 and 1.3 seconds
        // after the purchase. A change to the growth time has to keep within that window or move
        // these waits.
        Rt.RunFor(0.4f);
        Assert.True(NavMesh.CalculatePath(from, inside, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(0, DataService.LoadObjectWithKey<Stage>("stage_data_0_1").LeftPrice);
    }
}
