using System.Numerics;
using Engine;

namespace Engine.Tests.Navigation;

public class NavMeshBuildTests
{
    // floor [0, 10] x [0, 10] at height 0, agent radius 0.3: walkable from 0.3 to 9.7
    [Theory]
    [InlineData(5f, 0f, 5f, 0.05f, true, 5f, 0f)]        // on the floor
    [InlineData(5f, 0.04f, 5f, 0.05f, true, 5f, 0.04f)]  // just above it: the floor's height, 3D distance
    [InlineData(5f, 0.5f, 5f, 0.05f, false, 0f, 0f)]     // too high for the radius
    [InlineData(5f, 0.5f, 5f, 1f, true, 5f, 0.5f)]
    [InlineData(0.1f, 0f, 5f, 0.05f, false, 0f, 0f)]     // inside the edge margin
    [InlineData(0.1f, 0f, 5f, 0.5f, true, 0.3f, 0.2f)]   // pulled in to the margin
    [InlineData(-3f, 0f, 5f, 3f, false, 0f, 0f)]         // off the floor, beyond the radius
    [InlineData(-3f, 0f, 5f, 5f, true, 0.3f, 3.3f)]
    public void Sampling_finds_the_nearest_walkable_point_within_the_radius(float x, float y, float z, float radius, bool expected, float hitX, float distance)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();

        bool found = NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, radius);

        Assert.Equal(expected, found);
        Assert.Equal(expected, hit.hit);
        if (!expected) return;
        Assert.Equal(hitX, hit.position.X, 2);
        Assert.Equal(0f, hit.position.Y);
        Assert.Equal(z, hit.position.Z, 3);
        Assert.Equal(distance, hit.distance, 2);
    }

    [Fact]
    public void Sampling_reports_the_height_of_the_floor_under_the_point()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10, top: 0f);
        w.Floor(10, 0, 20, 10, top: 0.3f);
        w.Build();

        Assert.True(NavMesh.SamplePosition(new Vector3(15, 0.3f, 5), out var high, 0.05f));
        Assert.Equal(0.3f, high.position.Y, 4);
        Assert.True(NavMesh.SamplePosition(new Vector3(5, 0.3f, 5), out var low, 0.5f));
        Assert.Equal(0f, low.position.Y, 4);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0.3f, 5), out _, 0.05f));
    }

    [Fact]
    public void Sampling_without_a_map_finds_nothing()
    {
        _ = new NavWorld();
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out var hit, 5f));
        Assert.False(hit.hit);
        Assert.Null(NavMesh.grid);
    }

    // block [4, 6] x [4, 6], agent radius 0.3; the points are cell centres
    [Theory]
    [InlineData(5.05f, 5.05f, false)]
    [InlineData(6.25f, 5.05f, false)]   // within the radius of its side
    [InlineData(6.35f, 5.05f, true)]
    [InlineData(6.25f, 6.25f, true)]    // the grown corner is round: 0.35 from the corner
    [InlineData(6.15f, 6.15f, false)]
    public void Obstacles_are_grown_by_the_agent_radius(float x, float z, bool walkable)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Block(4, 4, 6, 6);
        var grid = w.Build();
        Assert.Equal(walkable, grid.IsWalkableAt(new Vector3(x, 0, z)));
    }

    [Fact]
    public void A_turned_obstacle_blocks_its_own_outline()
    {
        var w = new NavWorld(agentRadius: 0f);
        w.Floor(0, 0, 10, 10);
        w.Block(3, 4.5f, 7, 5.5f, yaw: 45f);   // a 4 x 1 bar turned onto the diagonal (1, -1) through (5, 5)
        var grid = w.Build();
        Assert.False(grid.IsWalkableAt(new Vector3(6.25f, 0, 3.75f)));   // along the bar
        Assert.False(grid.IsWalkableAt(new Vector3(3.75f, 0, 6.25f)));
        Assert.True(grid.IsWalkableAt(new Vector3(6.25f, 0, 5.05f)));    // inside its bounds, beside the bar
        Assert.True(grid.IsWalkableAt(new Vector3(6.25f, 0, 6.25f)));
    }

    [Theory]
    [InlineData(0f, 0.03f, true)]    // a mat on the floor
    [InlineData(2.5f, 3f, true)]     // a sign above head height
    [InlineData(0f, 1f, false)]
    [InlineData(1.5f, 3f, false)]    // hangs into the agent's height
    public void Only_obstacles_within_the_agent_height_above_the_floor_block_it(float bottom, float top, bool walkable)
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        var o = w.Block(4, 4, 6, 6);
        o.transform.position = new Vector3(5, (bottom + top) / 2, 5);
        o.GetComponent<BoxCollider>()!.size = new Vector3(2, top - bottom, 2);
        Assert.Equal(walkable, w.Build().IsWalkableAt(new Vector3(5, 0, 5)));
    }

    [Fact]
    public void Outlines_come_from_solid_colliders_or_else_from_the_authored_box()
    {
        var w = new NavWorld(agentRadius: 0f);
        w.Floor(0, 0, 10, 10);
        // only a trigger area: the authored 2 x 2 box is used, not the 6 x 6 trigger
        var shelf = new GameObject("Shelf");
        shelf.transform.SetParent(w.Surface.transform);
        shelf.transform.position = new Vector3(5, 0.5f, 5);
        var area = shelf.AddComponent<BoxCollider>();
        area.isTrigger = true;
        area.size = new Vector3(6, 1, 6);
        var mark = shelf.AddComponent<NavMeshModifier>();
        mark.kind = NavMeshModifierKind.Obstacle;
        mark.size = new Vector3(2, 1, 2);
        var grid = w.Build();

        Assert.False(grid.IsWalkableAt(new Vector3(5.95f, 0, 5.05f)));
        Assert.True(grid.IsWalkableAt(new Vector3(6.45f, 0, 5.05f)));

        // a disabled marker and an inactive marked object take no part
        mark.enabled = false;
        Assert.True(w.Build().IsWalkableAt(new Vector3(5.05f, 0, 5.05f)));
        mark.enabled = true;
        shelf.SetActive(false);
        Assert.True(w.Build().IsWalkableAt(new Vector3(5.05f, 0, 5.05f)));
    }

    [Fact]
    public void A_floor_activated_after_a_build_opens_to_sampling_and_paths_on_the_next_build()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        var stage = w.Floor(10, 0, 20, 10, active: false);
        w.Build();
        var path = new NavMeshPath();
        var target = new Vector3(15, 0, 5);

        Assert.False(NavMesh.SamplePosition(target, out _, 0.05f));
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 5), target, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);

        stage.SetActive(true);
        Assert.False(NavMesh.SamplePosition(target, out _, 0.05f)); // not before the rebuild
        int before = NavMesh.grid!.buildId;
        w.Build();

        Assert.True(NavMesh.grid!.buildId > before);
        Assert.True(NavMesh.SamplePosition(target, out _, 0.05f));
        Assert.True(NavMesh.CalculatePath(new Vector3(5, 0, 5), target, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.Equal(10f, path.length, 2);  // the seam between the two floors is walkable
    }

    [Fact]
    public void Destroying_the_surface_takes_its_map_out_of_use()
    {
        var w = new NavWorld();
        w.Floor(0, 0, 10, 10);
        w.Build();
        EngineObject.Destroy(w.Surface.gameObject);
        Assert.Null(NavMesh.grid);
        Assert.False(NavMesh.SamplePosition(new Vector3(5, 0, 5), out _, 1f));
    }

    [Fact]
    public void A_surface_with_no_floor_warns_and_nothing_is_walkable()
    {
        var w = new NavWorld();
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            w.Build();
        }
        finally
        {
            Debug.RemoveSink(log);
        }
        Assert.Contains(log.Messages, m => m.Contains("'Level'") && m.Contains("no active walkable floor"));
        Assert.Equal(0, NavMesh.grid!.walkableCount);
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
    }

    [Theory]
    [InlineData(0f, 0.3f, 10f, "cellSize")]
    [InlineData(float.NaN, 0.3f, 10f, "cellSize")]
    [InlineData(0.1f, -1f, 10f, "agentRadius")]
    [InlineData(0.05f, 0.3f, 1000f, "larger cell size")] // a square kilometre of 5 cm cells
    public void Bad_surface_settings_are_refused_with_the_surface_and_the_field_named(float cellSize, float radius, float floorSize, string field)
    {
        var w = new NavWorld(cellSize, radius);
        w.Floor(0, 0, floorSize, floorSize);
        var e = Assert.Throws<InvalidOperationException>(() => w.Build());
        Assert.Contains("NavMeshSurface on 'Level'", e.Message);
        Assert.Contains(field, e.Message);
    }

    [Fact]
    public void Rebuilds_in_a_row_each_give_the_map_a_first_build_gives()
    {
        // storage of replaced maps is reused: a big map, a small one, then the big one again must not mix
        static (NavWorld World, GameObject Far) Store()
        {
            var w = new NavWorld();
            w.Floor(0, 0, 4, 3);
            w.Block(1, 1, 2, 2, yaw: 30f);
            var far = new GameObject("Far");
            far.transform.SetParent(w.Surface.transform);
            w.Floor(4, 0, 12, 9).transform.SetParent(far.transform);
            w.Block(5, 4, 9, 5).transform.SetParent(far.transform);
            return (w, far);
        }
        static (bool[] Walk, float[] Heights) Fresh(bool small)
        {
            var (w, far) = Store();
            far.SetActive(!small);
            var g = w.Build();
            return (g.walkable.ToArray(), g.heights.ToArray());
        }
        var big = Fresh(false);
        var small = Fresh(true);
        Assert.NotEqual(big.Walk.Length, small.Walk.Length);

        var (world, part) = Store();
        // a build reuses the storage of the map before last: small on big, then big on that same storage
        foreach (bool useSmall in new[] { false, true, true, false, false })
        {
            part.SetActive(!useSmall);
            var g = world.Build();
            var expected = useSmall ? small : big;
            Assert.Equal(expected.Walk, g.walkable.ToArray());
            Assert.Equal(expected.Heights, g.heights.ToArray());
        }
    }
}
