/*
 * Loads the real fixture templates and checks that their parts, references and areas fit what the
 * components expect. The constructor opens the content database after the StoreWorld has been
 * created; each test then places copies with Place and, for shelves and stages that are to be
 * used, sets the fields and calls Initialize. Owner follows an area's collider up to the component
 * it belongs to. Since the values come from the JSON templates, moving, renaming or rescaling a
 * part there can fail a test here with no change in code.
 */
using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>The fixture templates as authored: wired to their own parts, with their areas where the worker looks.</summary>
public class StoreContentTests : IDisposable
{
    /// <summary>
    /// A field initializer, so the world stands before the constructor body opens the content
    /// database.
    /// </summary>
    private readonly StoreWorld m_world = new();

    public StoreContentTests()
        => ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the test assembly"));

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Instantiates a copy and moves it, but does not initialize the fixture. That leaves the
    /// caller time to set the id and price first, which Initialize needs.
    /// </summary>
    private static T Place<T>(string template, Vector3 at) where T : Component
    {
        var copy = EngineObject.Instantiate(ContentDatabase.LoadTemplate(template));
        copy.transform.position = at;
        return copy.GetComponent<T>()!;
    }

    /// <summary>The component the worker's hooks act on for an area: on its parent or on its grandparent.</summary>
    private static T? Owner<T>(Component holder, string tag, bool parentRule) where T : Component
    {
        // Searches inactive children as well, since an area may sit under a part that is switched
        // off. Single makes the test fail when the template has no trigger with the tag, or more
        // than one.
        var area = holder.GetComponentsInChildren<Collider>(true).Single(c => c.isTrigger && c.CompareTag(tag));
        // With parentRule the owner is one level above the area, otherwise two. A missing level
        // gives null, which then fails the caller's Assert.Same.
        var owner = parentRule ? area.transform.parent : area.transform.parent?.parent;
        return owner?.gameObject.GetComponent<T>();
    }

    [Fact]
    public void The_shelf_loads_as_a_sellable_shelf_of_four_places_with_its_area_two_levels_down()
    {
        var shelf = Place<RayonComponent>("templates/store/Shelf.json", Vector3.Zero).With("m_id", 1).With("m_initialPrice", 40);
        shelf.Initialize();

        Assert.Same(shelf, Owner<RayonComponent>(shelf, CommonTypes.RAYON_TAG, parentRule: false));
        Assert.Equal(4, shelf.GetProducts().Length);
        // Each product must point back to the shelf that holds it; a reference to another object
        // would send its sales to the wrong place.
        Assert.All(shelf.GetProducts(), p => Assert.Same(shelf, p.GetRayonComponent()));
        Assert.All(shelf.GetAISlots(), s => Assert.True(s.IsInteractable()));
        Assert.Equal("$40", shelf.transform.Find("Sell/Price")!.gameObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("4/4", shelf.transform.Find("Bought/Counter")!.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.text);
        Assert.False(shelf.transform.Find("Bought")!.gameObject.activeSelf);

        shelf.Pay(40);
        // Lets the animation of the purchase finish before sizes are measured.
        m_world.Rt.RunFor(0.6f);
        Assert.True(shelf.transform.Find("Bought")!.gameObject.activeSelf);
        Assert.False(shelf.transform.Find("Sell")!.gameObject.activeSelf);

        var taken = shelf.GetAnyAvaliableProduct()!;
        var packs = taken.GetComponentsInChildren<MeshRenderer>();
        // Taken before the sale, while the packs have their authored size. lossyScale includes the
        // parents, so a wrong scale anywhere above a pack shows up as well. ToArray matters: a
        // lazy query would be evaluated again after the refill and compare the new sizes with
        // themselves.
        var sizes = packs.Select(r => r.transform.lossyScale).ToArray();
        taken.Buy();
        Assert.True(shelf.FillAnyProduct(Place<BoxComponent>("templates/store/Box.json", new Vector3(0f, 1f, -2f)), true));
        // Long enough for the packs to wait at the box and fly in; measuring earlier would catch
        // them small.
        m_world.Rt.RunFor(0.5f);
        Assert.Equal("4/4", shelf.transform.Find("Bought/Counter")!.gameObject.GetComponentInChildren<Text>(includeInactive: true)!.text);
        // a refill grows each pack back to scale 1, so the packs come back at their authored size
        Assert.Equal(sizes, packs.Select(r => r.transform.lossyScale).ToArray());
    }

    [Fact]
    public void The_shelf_draws_its_stock_counter_on_a_tag_tinted_when_it_runs_out()
    {
        var shelf = Place<RayonComponent>("templates/store/Shelf.json", Vector3.Zero).With("m_id", 2);
        shelf.Initialize();
        while (shelf.GetAnyAvaliableProduct() is { } product) product.Buy();

        // a camera in front of the shelf, looking along +z
        var list = new UiDrawList();
        // Stands in for a camera by projecting world points to a 1280 by 720 screen: the origin
        // lands in the middle at (640, 360), one unit is 100 pixels and depth is z + 5. A point at
        // x 1, z 0 comes out at x 740 and depth 5.
        list.Build(new Vector2(1280f, 720f), world => new Vector3(640f + world.X * 100f, 360f + world.Y * 100f, world.Z + 5f));
        var drawn = list.Commands.ToArray();
        // Exactly one drawn command must come from Background. None would mean that the tag is not
        // drawn, however its colour is set.
        var tag = Assert.Single(drawn, c => c.Source?.name == "Background");
        Assert.Equal(StoreWorld.OutOfStockColor, tag.Color);
        Assert.Contains(drawn, c => c.Kind == UiDrawKind.Text && c.Text == "0/4");

        Assert.True(shelf.FillAnyProduct(Place<BoxComponent>("templates/store/Box.json", new Vector3(0f, 1f, -2f)), false));
        // The draw list is a snapshot, so it has to be built again to show the new tint.
        list.Build(new Vector2(1280f, 720f), world => new Vector3(640f + world.X * 100f, 360f + world.Y * 100f, world.Z + 5f));
        Assert.Equal(StoreWorld.DefaultColor, list.Commands.ToArray().Single(c => c.Source?.name == "Background").Color);
    }

    [Fact]
    public void The_stage_loads_with_its_area_two_levels_down_and_grows_its_floor_to_full_depth()
    {
        var stage = Place<StageComponent>("templates/store/Stage.json", Vector3.Zero).With("m_id", 2).With("m_initialPrice", 150);
        stage.Initialize();
        Assert.Same(stage, Owner<StageComponent>(stage, CommonTypes.STAGE_TAG, parentRule: false));
        // The theme must reach the mesh itself, which in this template is a child of the floor,
        // not the floor object.
        Assert.Same(m_world.Theme.Floor, stage.transform.Find("Bought/Floor/Surface")!.gameObject.GetComponent<MeshRenderer>()!.sharedMaterial);

        stage.Pay(150);
        // 0.1 s more than the growth takes, so the bounds are those of the finished floor.
        m_world.Rt.RunFor(1.1f);

        var surface = stage.transform.Find("Bought/Floor/Surface")!.gameObject.GetComponent<MeshRenderer>()!;
        // Measured in world units on the rendered mesh, so the mesh size, the floor's scale and
        // those of its parents all have to multiply to 8 m by 6 m.
        Assert.Equal(8f, surface.bounds.size.Z, 3);
        Assert.Equal(6f, surface.bounds.size.X, 3);
    }

    [Theory]
    [InlineData("templates/store/Shelf.json")]
    [InlineData("templates/store/Stage.json")]
    [InlineData("templates/store/AutoCashBox.json")]
    [InlineData("templates/store/DeliveryPoint.json")]
    [InlineData("templates/store/NextLevelGate.json")]
    public void A_fixture_for_sale_lays_its_price_flat_on_the_front_of_its_pad(string template)
    {
        // Asking for the base type lets one test serve the five templates, whatever kind of
        // sellable each one carries.
        var fixture = Place<SellableComponent>(template, Vector3.Zero);
        // Reads the reference the component itself uses, so the test checks the label that will
        // show the price, not one that merely has the right name.
        var label = Worker.Fields.Get<TextLabel>(fixture, "m_leftPriceText");
        var pad = label.transform.parent!.Find("Pad/Background/Plate")!.gameObject.GetComponent<MeshRenderer>()!.bounds;
        var at = label.transform.position;

        // not a billboard floating over the worker's cap, but lying face up and reading upright from the front
        Assert.False(label.billboard);
        // The text is seen from the side opposite to its forward axis, so forward must point down
        // for it to be read from above. The tolerance allows for rounding in the rotation.
        Assert.True(Vector3.Distance(label.transform.forward, -Vector3.UnitY) < 0.01f, $"{template}: the price faces up");
        Assert.True(Vector3.Distance(label.transform.up, Vector3.UnitZ) < 0.01f, $"{template}: the price reads from the front");
        // The label has to lie above the plate, or the plate would cover it, yet no more than 5 cm
        // above, or it would seem to float.
        Assert.InRange(at.Y - pad.max.Y, 0.001f, 0.05f);
        // over the front third of the pad, across its middle, and a three-digit price fits its width
        Assert.InRange(at.Z, pad.min.Z, pad.min.Z + pad.size.Z / 3f);
        // Compares x to three decimals, while z above is just held to the front third, where z is
        // smallest.
        Assert.Equal(pad.center.X, at.X, 3);
        Assert.True(ApproximateTextMeasurer.Instance.Measure("$999", label.fontSize).X <= pad.size.X, $"{template}: the price is wider than its pad");
    }

    [Fact]
    public void The_warehouse_makes_boxes_at_its_slot_and_owns_its_area_directly()
    {
        var warehouse = Place<WarehouseComponent>("templates/store/Warehouse.json", new Vector3(3f, 0f, 3f));

        // Unlike the shelf and the stage, the warehouse is the direct parent of its area, hence
        // the other rule.
        Assert.Same(warehouse, Owner<WarehouseComponent>(warehouse, CommonTypes.WAREHOUSE_TAG, parentRule: true));
        Assert.Equal(3, warehouse.GetAISlots().Length);
        var box = warehouse.CreateBox();
        Assert.Same(warehouse.transform.Find("Box Slot"), box.transform.parent);
        // The warehouse stands away from the origin, so a box left at the origin would be noticed.
        Assert.Equal(warehouse.transform.Find("Box Slot")!.position, box.transform.position);
    }

    [Fact]
    public void The_door_swings_both_leaves_inward_while_the_worker_is_in_its_area()
    {
        var door = Place<DoorComponent>("templates/store/Door.json", Vector3.Zero);
        // The tag marks the object as the worker, and the body and collider added below let it set
        // off the door's trigger.
        var worker = new GameObject("Worker") { tag = CommonTypes.PLAYER_TAG };
        worker.transform.position = new Vector3(0f, 0f, -6f);
        worker.AddComponent<Rigidbody>();
        worker.AddComponent<CapsuleCollider>();
        // Runs two frames with the worker 6 m in front of the door, so that moving it afterwards
        // is an entry into the area.
        m_world.Rt.RunFrames(2);

        worker.transform.position = new Vector3(0f, 1f, 0f);
        m_world.Rt.RunFor(0.7f);

        // each leaf's free edge ends up inside the store, toward +z
        foreach (var hinge in new[] { "Left Hinge", "Right Hinge" })
        {
            var leaf = door.transform.Find(hinge + "/Leaf")!;
            var hingeAt = door.transform.Find(hinge)!.position;
            // A closed leaf lies along the doorway, level with its hinge in z. Turning a quarter
            // round carries its centre toward +z and brings its x back to that of the hinge, which
            // is what the two checks measure. Swinging outward would make the first difference
            // negative.
            Assert.True(leaf.position.Z - hingeAt.Z > 0.6f, $"{hinge} opens inward");
            Assert.True(MathF.Abs(leaf.position.X - hingeAt.X) < 0.05f, $"{hinge} is fully open");
        }
    }
}
