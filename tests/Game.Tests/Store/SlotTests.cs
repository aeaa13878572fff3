/*
 * Checks the places where agents wait, through a warehouse that owns a row of them, and how the
 * warehouse creates boxes. GetAvaliableAISlot both finds a free place and enters the agent in it,
 * so asking is already claiming. ReorderAIs closes the gaps in the row and drops the paths of the
 * agents it moves. The helpers build the objects by hand and set the components' fields by name
 * with With, so no content is loaded.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Store;

public class SlotTests : IDisposable
{
    private readonly StoreWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Lines the places up 1 m apart along x under the owner. Their array order is the order in
    /// which they are claimed.
    /// </summary>
    private static AISlotComponent[] Places(GameObject owner, int count)
    {
        var places = new AISlotComponent[count];
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject($"Place {i}");
            go.transform.SetParent(owner.transform, false);
            go.transform.localPosition = new Vector3(i, 0f, 0f);
            places[i] = go.AddComponent<AISlotComponent>();
        }
        return places;
    }

    private static AIComponent Agent(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var agent = go.AddComponent<NavMeshAgent>();
        return go.AddComponent<AIComponent>().With("m_agent", agent);
    }

    /// <summary>
    /// Puts the component on the parent of the first place, so the array must not be empty and its
    /// places must already have a parent.
    /// </summary>
    private static WarehouseComponent Warehouse(AISlotComponent[] places)
        => places[0].transform.parent!.gameObject.AddComponent<WarehouseComponent>().With("m_aiSlots", places);

    [Fact]
    public void A_claim_takes_the_first_free_place_and_a_destroyed_occupant_frees_its_place()
    {
        var warehouse = Warehouse(Places(new GameObject("Warehouse"), 3));
        var places = warehouse.GetAISlots();
        var a = Agent("A", Vector3.Zero);
        var b = Agent("B", Vector3.Zero);
        var c = Agent("C", Vector3.Zero);
        // Place 0 is occupied directly, so the first claim has to skip it and take place 1.
        places[0].UpdateAI(a);

        Assert.Same(places[1], warehouse.GetAvaliableAISlot(b));
        Assert.Same(b, places[1].GetAI());
        Assert.Same(places[2], warehouse.GetAvaliableAISlot(c));
        // All three places are taken by now, so a fourth agent gets null.
        Assert.Null(warehouse.GetAvaliableAISlot(Agent("D", Vector3.Zero)));

        EngineObject.Destroy(a.gameObject);
        // Runs a frame so that the destruction is carried out before the place is checked. The
        // place is not told of it: it counts as empty because its occupant no longer exists.
        m_world.Rt.Step(1f / 60f);
        Assert.True(places[0].IsEmpty());
        var e = Agent("E", Vector3.Zero);
        Assert.Same(places[0], warehouse.GetAvaliableAISlot(e));
    }

    [Fact]
    public void Compaction_moves_the_occupants_up_in_order_and_clears_their_paths()
    {
        var floor = new GameObject("Floor");
        // The box is 0.2 m thick and centred on the origin, so its top lies at y 0.1, the height
        // at which the agents are placed. Without a built floor they could not be given a path.
        floor.AddComponent<BoxCollider>().size = new Vector3(20f, 0.2f, 20f);
        floor.AddComponent<NavMeshModifier>();
        var surface = new GameObject("Navigation").AddComponent<NavMeshSurface>();
        surface.collectObjects = NavMeshCollectObjects.All;
        surface.BuildNavMesh();

        var warehouse = Warehouse(Places(new GameObject("Warehouse"), 4));
        var places = warehouse.GetAISlots();
        var first = Agent("First", new Vector3(-5f, 0.1f, -5f));
        var second = Agent("Second", new Vector3(5f, 0.1f, -5f));
        // Occupying places 1 and 3 leaves gaps at 0 and 2, so both agents have to move.
        places[1].UpdateAI(first);
        places[3].UpdateAI(second);
        Assert.True(first.GetAgent()!.SetDestination(places[1].transform.position));
        Assert.True(second.GetAgent()!.SetDestination(places[3].transform.position));
        // Gives the agents a frame to get their paths. The check that follows matters, because the
        // later one for no path would otherwise pass without proving anything.
        m_world.Rt.Step(1f / 60f);
        Assert.True(first.GetAgent()!.hasPath && second.GetAgent()!.hasPath);

        warehouse.ReorderAIs();

        // The agents keep their order: 1 moves to 0 and 3 moves to 1, leaving the free places at
        // the end.
        Assert.Equal([first, second, null, null], places.Select(p => p.GetAI()));
        Assert.False(first.GetAgent()!.hasPath);
        Assert.False(second.GetAgent()!.hasPath);
    }

    [Fact]
    public void The_warehouse_makes_boxes_under_its_box_slot_with_the_template_placement()
    {
        var template = GameObject.CreateDetached("Box");
        template.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        var boxTemplate = template.AddComponent<BoxComponent>();
        var root = new GameObject("Warehouse");
        root.transform.position = new Vector3(4f, 0f, 4f);
        var slot = new GameObject("Box slot");
        slot.transform.SetParent(root.transform, false);
        slot.transform.localPosition = new Vector3(0f, 1f, 0f);
        var warehouse = root.AddComponent<WarehouseComponent>().With("m_boxSlot", slot.transform).With("m_boxPrefab", boxTemplate);

        var box = warehouse.CreateBox();

        Assert.Same(slot.transform, box.transform.parent);
        // Adds up the warehouse at (4, 0, 4), the slot 1 m above it and the template's own offset
        // of 0.25 m. Losing the template's placement would give a height of 1.
        Assert.Equal(new Vector3(4f, 1.25f, 4f), box.transform.position);
        Assert.Null(box.GetSlot());
    }
}
