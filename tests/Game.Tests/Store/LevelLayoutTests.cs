using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>
/// The three levels of the game's content as the worker walks them: its fixtures' areas, and the floor it
/// can reach, from a first visit and with every store area and shelf bought.
/// </summary>
public class LevelLayoutTests : WorkerWorld
{
    // progress counters that select levels 0, 1 and 2 with the tutorial done
    public static TheoryData<int, bool> Levels => new() { { 3, false }, { 1, false }, { 2, false }, { 3, true }, { 1, true }, { 2, true } };

    // each level in the desktop's window, and level 0 in a portrait one
    public static TheoryData<int, float, float> Windows => new() { { 3, 1280f, 720f }, { 1, 1280f, 720f }, { 2, 1280f, 720f }, { 3, 720f, 1280f } };

    /// <summary>Every store area and shelf of the level bought, as a store saved late in the level has them.</summary>
    private static void SeedAllBought(int counter, int levelId)
    {
        for (int id = 0; id < 20; id++)
        {
            Prefs.SetString($"{CommonTypes.STAGE_DATA_KEY}_{levelId}_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true}}");
            Prefs.SetString($"{CommonTypes.RAYON_DATA_KEY}_{levelId}_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true,\"Shelfs\":[]}}");
        }
        Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, counter);
    }

    private void BootLevel(int counter, bool allBought)
    {
        if (allBought) SeedAllBought(counter, counter % 3);
        Boot(counter);
    }

    private void BootLevel(int counter, bool allBought, float width, float height)
    {
        Input.ScreenSize = new Vector2(width, height);
        BootLevel(counter, allBought);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Fixture_areas_stand_further_apart_than_the_worker_is_wide(int counter, bool allBought)
    {
        BootLevel(counter, allBought);
        float width = 2f * View.GetComponent<CapsuleCollider>()!.radius;
        // the door's own area only swings it open, so walking through it beside a fixture is meant
        var areas = EngineObject.FindObjectsOfType<Collider>(includeInactive: true)
            .Where(c => c.isTrigger && c.gameObject.GetComponent<DoorComponent>() == null)
            .ToArray();
        Assert.True(areas.Length > 5);

        for (int i = 0; i < areas.Length; i++)
        for (int j = i + 1; j < areas.Length; j++)
        {
            var a = areas[i].bounds;
            var b = areas[j].bounds;
            float gap = MathF.Max(MathF.Max(a.min.X - b.max.X, b.min.X - a.max.X), MathF.Max(a.min.Z - b.max.Z, b.min.Z - a.max.Z));
            Assert.True(gap > width, $"level {counter % 3}: {Describe(areas[i])} and {Describe(areas[j])} are {gap:0.00} m apart, the worker is {width:0.00} m wide");
        }
    }

    private static string Describe(Collider area)
        => $"{area.tag} area of {area.transform.parent?.parent?.name ?? area.transform.parent?.name ?? area.name}";

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_whole_floor_is_one_walk_and_none_of_it_lies_hidden_behind_the_warehouse(int counter, bool allBought)
    {
        BootLevel(counter, allBought);
        var grid = NavMesh.grid!;
        Assert.True(grid.TryGetCell(Position, out int sx, out int sz) && grid.IsWalkable(sx, sz));

        // every walkable cell of the store that is not behind a store area's rails is reached from where the worker starts
        var reached = new bool[grid.width * grid.depth];
        var open = new Queue<(int X, int Z)>();
        reached[sz * grid.width + sx] = true;
        open.Enqueue((sx, sz));
        while (open.TryDequeue(out var cell))
        {
            foreach (var (dx, dz) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                int x = cell.X + dx, z = cell.Z + dz;
                if (!grid.IsWalkable(x, z) || reached[z * grid.width + x]) continue;
                reached[z * grid.width + x] = true;
                open.Enqueue((x, z));
            }
        }
        var rails = GameManager.Instance.GetStages().Where(s => !s.GetState())
            .Select(s => s.transform.Find("Sell/Front Rail")!.gameObject.GetComponent<Collider>()!.bounds).ToArray();
        var store = GameObject.Find("Store")!.transform.Find("Floor")!.gameObject.GetComponent<Collider>()!.bounds;
        for (int z = 0; z < grid.depth; z++)
        for (int x = 0; x < grid.width; x++)
        {
            if (!grid.IsWalkable(x, z) || reached[z * grid.width + x]) continue;
            var at = grid.CellCenter(x, z);
            if (at.Z < store.min.Z) continue; // the pavement outside
            // a store area for sale is closed off behind its front rail
            bool closedOff = rails.Any(r => at.Z > r.max.Z && at.X >= r.min.X && at.X <= r.max.X);
            Assert.True(closedOff, $"level {counter % 3}: walkable ground at ({at.X:0.00}, {at.Z:0.00}) cannot be reached from the door");
        }

        // the camera looks from the front and down: a metre behind the warehouse its roof hides a walker
        var building = GameManager.Instance.GetWarehouse()!.transform.Find("Building")!.gameObject.GetComponent<Collider>()!.bounds;
        for (int z = 0; z < grid.depth; z++)
        for (int x = 0; x < grid.width; x++)
        {
            var at = grid.CellCenter(x, z);
            bool behind = at.X >= building.min.X && at.X <= building.max.X && at.Z > building.max.Z && at.Z <= building.max.Z + 1f;
            Assert.False(behind && grid.IsWalkable(x, z), $"level {counter % 3}: a walker at ({at.X:0.00}, {at.Z:0.00}) is hidden behind the warehouse");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_fixture_label_reads_whole_between_the_side_walls(int counter, bool allBought)
    {
        BootLevel(counter, allBought);
        var store = GameObject.Find("Store")!.transform;
        float left = store.Find("Left Wall")!.gameObject.GetComponent<Collider>()!.bounds.max.X;
        float right = store.Find("Right Wall")!.gameObject.GetComponent<Collider>()!.bounds.min.X;
        var labels = EngineObject.FindObjectsOfType<TextLabel>(includeInactive: true).Where(l => l.text.Length > 0).ToArray();
        Assert.NotEmpty(labels);

        // the play camera looks straight along +z, so a billboard's line runs along x as a flat label's does
        foreach (var label in labels)
        {
            float half = ApproximateTextMeasurer.Instance.Measure(label.text, label.fontSize * label.transform.lossyScale.X).X / 2f;
            float at = label.transform.position.X;
            Assert.True(at - half >= left && at + half <= right,
                $"level {counter % 3}: '{label.text}' of {label.transform.parent?.parent?.name}/{label.transform.parent?.name} spans x {at - half:0.00} to {at + half:0.00}, the walls stand at {left:0.00} and {right:0.00}");
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    [InlineData(1, 480f, 854f)]
    public void The_upgrade_zone_sign_reads_above_its_rim_from_the_play_camera(int counter, float width, float height)
    {
        BootLevel(counter, allBought: true, width, height);
        Rt.RunFor(1f); // the camera's damping settles
        var camera = Camera.main!;
        var zone = GameManager.Instance.GetUpgrade()!.transform;
        var sign = zone.GetComponentsInChildren<TextLabel>(includeInactive: true).Single();
        var rim = zone.Find("Root/Rim")!.gameObject.GetComponent<MeshRenderer>()!.bounds;

        // the rim is the sign's own colour: the capitals, standing on a baseline about 0.3 of the line below its
        // middle, must show above the rim's far edge
        float signBottom = camera.WorldToViewportPoint(sign.transform.position - camera.transform.up * (sign.fontSize * 0.3f)).Y;
        float rimTop = camera.WorldToViewportPoint(new Vector3(rim.center.X, rim.max.Y, rim.max.Z)).Y;
        Assert.True(signBottom > rimTop, $"level {counter % 3} at {width}x{height}: the sign's bottom ({signBottom:0.000}) falls on the rim ({rimTop:0.000})");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    [InlineData(2, 2560f, 1080f)]
    public void The_play_camera_frames_the_store_from_wall_to_wall_with_the_worker_in_view(int counter, float width, float height)
    {
        BootLevel(counter, allBought: false, width, height);
        var play = EngineObject.FindObjectsOfType<VirtualCamera>().Single(c => c.Follow == View.transform);
        var store = GameObject.Find("Store")!.transform;
        foreach (var wall in new[] { "Left Wall", "Right Wall", "Back Wall" })
        {
            var b = store.Find(wall)!.gameObject.GetComponent<Collider>()!.bounds;
            Assert.True(b.min.X >= play.boundsMin.X && b.max.X <= play.boundsMax.X && b.max.Z <= play.boundsMax.Y, $"level {counter % 3}: the {wall} lies outside the camera's bounds");
        }
        Assert.True(store.Find("Entrance")!.position.Z > play.boundsMin.Y);

        foreach (var at in new[] { Position, new Vector3(-4f, 0f, 4f), new Vector3(4f, 0f, 4f) })
        {
            View.transform.position = at;
            Rt.RunFor(1f); // the camera's damping catches up
            var seen = Camera.main!.WorldToViewportPoint(at + new Vector3(0f, 1f, 0f));
            Assert.True(seen.X is > 0f and < 1f && seen.Y is > 0f and < 1f, $"level {counter % 3}: the worker at {at} is out of view at {seen}");
        }
    }
}
