/*
 * Tests a stage, a piece of floor that can be bought, from loading its record to the growth that
 * follows a purchase. Initialize loads or creates the record and shows either the pad or the
 * bought part; a stage that loads as bought appears at its final size, without animation. A
 * purchase through Pay hides the pad at once, then grows the floor and bounces the plant, and
 * rebuilds the navigation mesh last. The timed test walks along that sequence by adding up RunFor
 * calls.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

public class StageTests : IDisposable
{
    private readonly StoreWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private static Transform Part(Component fixture, string name) => fixture.transform.Find(name)!;

    /// <summary>
    /// Creates an empty navigation surface and hands it to the GameManager. It is not built here,
    /// so a grid that appears later comes from the stage's own rebuild.
    /// </summary>
    private NavMeshSurface Surface()
    {
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.collectObjects = NavMeshCollectObjects.All;
        surface.agentRadius = 0.2f;
        GameManager.Instance.With("m_navMeshSurface", surface);
        return surface;
    }

    [Fact]
    public void A_stage_priced_0_loads_bought_with_its_floor_at_full_depth_and_the_theme_painted()
    {
        int purchases = 0;
        void Count(SellablePurchasedEvent e) => purchases++;
        EventService.AddListener<SellablePurchasedEvent>(Count);
        var stage = m_world.Stage(id: 0, price: 0, sizeOfFloor: 6f);

        stage.Initialize();

        Assert.True(stage.GetState());
        Assert.False(Part(stage, "Sell").gameObject.activeSelf);
        Assert.True(Part(stage, "Bought").gameObject.activeSelf);
        // sizeOfFloor becomes the z scale of the floor; width and height stay at 1.
        Assert.Equal(new Vector3(1f, 1f, 6f), Part(stage, "Bought/Floor").localScale);
        Assert.Equal(new Vector3(2f, 2f, 2f), Part(stage, "Bought/Plant").localScale);
        // A free stage is bought while loading, which does not count as a purchase, so no event is
        // heard.
        Assert.Equal(0, purchases);
        Assert.Same(m_world.Theme.Floor, Part(stage, "Bought/Floor").GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(m_world.Theme.Wall_01, Part(stage, "Bought/Wall").GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(m_world.Theme.Wall_02, Part(stage, "Bought/Sub wall").GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Equal("{\"Id\":0,\"LeftPrice\":0,\"IsInitialized\":true}", Prefs.GetString("stage_data_0_0"));
    }

    [Fact]
    public void A_stored_record_naming_another_fixture_is_loaded_and_saved_under_its_own_key()
    {
        // stage 1 bought, its record damaged to name stage 2, which is for sale with 90 left
        Prefs.SetString("stage_data_0_1", "{\"Id\":2,\"LeftPrice\":0,\"IsInitialized\":true}");
        Prefs.SetString("stage_data_0_2", "{\"Id\":2,\"LeftPrice\":90,\"IsInitialized\":true}");
        var one = m_world.Stage(id: 1, price: 150);
        var two = m_world.Stage(id: 2, price: 250);

        one.Initialize();
        two.Initialize();

        // The key decides which record belongs to a stage, and the Id inside is corrected on
        // saving. Trusting the damaged Id would have written LeftPrice 0 over the record of stage
        // 2 and given it away.
        Assert.True(one.GetState());
        Assert.Equal(90, two.GetStage()!.LeftPrice);
        Assert.Equal("{\"Id\":1,\"LeftPrice\":0,\"IsInitialized\":true}", Prefs.GetString("stage_data_0_1"));
        Assert.Equal("{\"Id\":2,\"LeftPrice\":90,\"IsInitialized\":true}", Prefs.GetString("stage_data_0_2"));
    }

    [Fact]
    public void A_purchase_hides_the_pad_at_once_grows_for_1_s_bounces_from_0_5_s_and_rebuilds_only_after_the_growth()
    {
        // Must come before the purchase, whose last step rebuilds this surface.
        Surface();
        var stage = m_world.Stage(id: 1, price: 10, sizeOfFloor: 6f);
        stage.Initialize();
        var bought = Part(stage, "Bought");
        var floor = Part(stage, "Bought/Floor");
        var plant = Part(stage, "Bought/Plant");
        Assert.False(bought.gameObject.activeSelf);
        Assert.Equal(1f, floor.localScale.Z);

        Assert.True(stage.Pay(10));
        Assert.False(Part(stage, "Sell").gameObject.activeSelf);
        Assert.True(bought.gameObject.activeSelf);
        // The purchase sets the starting values in the same call: the bought part is flat in z and
        // the plant has no size, before a single frame has run.
        Assert.Equal(0f, bought.localScale.Z);
        Assert.Equal(Vector3.Zero, plant.localScale);

        m_world.Rt.RunFor(0.45f);
        Assert.Equal(Vector3.Zero, plant.localScale); // the bounce waits 0.5 s
        // Two growths overlap here: the floor goes from scale 1 to 6 while the part around it goes
        // from 0 to 1. The bounds lie strictly inside both ranges, so they do not depend on the
        // exact curve.
        Assert.InRange(floor.localScale.Z, 1.5f, 5.99f);
        Assert.InRange(bought.localScale.Z, 0.1f, 0.99f);

        m_world.Rt.RunFor(0.3f); // 0.75 s
        // The upper bound is above the plant's final size of 2, which leaves room for the bounce
        // to overshoot.
        Assert.InRange(plant.localScale.X, 0.01f, 2.5f);

        m_world.Rt.RunFor(0.3f); // 1.05 s: grown, bounced, the rebuild still waiting its 0.1 s
        Assert.Equal(new Vector3(2f, 2f, 2f), plant.localScale);
        Assert.Equal(6f, floor.localScale.Z);
        Assert.Equal(1f, bought.localScale.Z);
        // No grid exists yet. A rebuild during the growth would have captured a floor that was
        // still too short.
        Assert.Null(NavMesh.grid);

        // Reaches 1.2 s, past the 1 s of growth and the 0.1 s of waiting.
        m_world.Rt.RunFor(0.15f);
        // built from the grown floor: its far end (2.5 m out, beyond the authored 1 m depth) is walkable
        Assert.True(NavMesh.SamplePosition(new Vector3(0f, 0.1f, 2.5f), out var hit, 0.05f), "the grown floor is walkable");
        Assert.Equal(0.1f, hit.position.Y, 3);
    }
}
