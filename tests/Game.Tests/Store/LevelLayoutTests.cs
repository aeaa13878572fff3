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
    [InlineData(1, 480f, 854f)]
    [InlineData(1, 2560f, 1080f)]
    [InlineData(2, 2560f, 1080f)]
    public void Every_price_pad_shows_whole_and_unhidden_with_the_worker_on_it_and_the_fixture_s_signs_below_the_top_row(int counter, float width, float height)
    {
        BootLevel(counter, allBought: true, width, height);
        float rowBottom = TopRowBottom(width, height);
        float head = View.GetComponent<CapsuleCollider>()!.bounds.max.Y - View.transform.position.Y;
        var start = Position;
        var level = GameManager.Instance.GetWarehouse()!.transform.root;
        var store = GameObject.Find("Store")!.transform;
        // every fixture as it looks bought (the worst case for the pads of those still for sale) and the store's walls
        var solids = EngineObject.FindObjectsOfType<MeshRenderer>(includeInactive: true)
            .Where(r => (r.transform.root == level || r.transform.root == store) && ShowsBought(r.transform))
            // the door's leaves stand open only while someone walks through
            .Where(r => !HasAncestor(r.transform, t => t.gameObject.GetComponent<DoorComponent>() != null))
            .Select(r => (r.transform, r.bounds))
            .Where(s => s.bounds.max.Y > 0.15f)
            .ToArray();
        var faults = new List<(string Fault, string Detail)>();
        var fixtures = EngineObject.FindObjectsOfType<SellableComponent>(includeInactive: true);
        Assert.True(fixtures.Length > 5);

        foreach (var fixture in fixtures)
        {
            int initialPrice = Fields.Get<int>(fixture, "m_initialPrice");
            if (initialPrice == 0) continue; // owned from the start: never for sale
            var sell = fixture.transform.Find("Sell") ?? fixture.transform.Find("Root/Sell")!;
            var pad = sell.Find("Pad/Background/Plate")!.gameObject.GetComponent<MeshRenderer>()!.bounds;
            var price = sell.Find("Price")!.gameObject.GetComponent<TextLabel>()!;
            var area = fixture.GetComponentsInChildren<Collider>(includeInactive: true).First(c => c.isTrigger).bounds;
            // the pad's top and the price's line lying on it
            var points = new List<(string What, Vector3 At)>();
            for (float u = 0.05f; u < 1f; u += 0.3f)
            for (float v = 0.05f; v < 1f; v += 0.3f)
                points.Add(("pad", new Vector3(pad.min.X + u * pad.size.X, pad.max.Y, pad.min.Z + v * pad.size.Z)));
            // the price it asks, also where the seeded store shows the fixture bought
            string asked = "$" + NumberFormatter.Format((double)(int)(LevelService.GetCurrentLevel()!.Multiplier * initialPrice));
            float half = ApproximateTextMeasurer.Instance.Measure(asked, price.fontSize).X / 2f;
            float rise = price.fontSize * 0.35f;
            var p = price.transform.position;
            foreach (float dx in new[] { -half, 0f, half })
            foreach (float dz in new[] { -rise, rise })
                points.Add(($"price '{asked}'", p + new Vector3(dx, 0f, dz)));
            var onPad = new Vector3(area.center.X, 0f, area.center.Z);

            // with the worker on the pad all of it shows, the worker and the signs too; seen from the door, what is in
            // view is not hidden
            foreach (var (from, standing) in new[] { ("from the pad", onPad), ("from the door", start) })
            {
                View.transform.position = standing;
                Rt.RunFor(1f); // the camera's damping catches up
                var camera = Camera.main!;
                var eye = camera.transform.position;
                bool onIt = standing == onPad;
                bool InView(string what, Vector3 at)
                {
                    var seen = camera.WorldToViewportPoint(at);
                    bool inView = seen.Z > 0f && seen.X is >= 0f and <= 1f && seen.Y >= 0f && seen.Y <= 1f - rowBottom;
                    if (!inView && onIt)
                        faults.Add(($"{fixture.name}'s {what} is out of view or under the top row {from}", $"at viewport ({seen.X:0.00}, {seen.Y:0.00}), the row's bottom at {1f - rowBottom:0.00}"));
                    return inView;
                }
                foreach (var (what, at) in points)
                {
                    if (!InView(what, at)) continue;
                    var blocker = solids.FirstOrDefault(s => !HasAncestor(s.transform, t => t == fixture.transform) && Crosses(s.bounds, eye, at));
                    if (blocker.transform != null)
                        faults.Add(($"{fixture.name}'s {what} is hidden behind {PathOf(blocker.transform)} {from}", $"at ({at.X:0.00}, {at.Z:0.00})"));
                }
                if (onIt)
                    foreach (var (what, at) in Over(fixture, camera, onPad + new Vector3(0f, head, 0f))) InView(what, at);
            }
        }
        var lines = faults.GroupBy(f => f.Fault).Select(g => $"{g.Key}: {g.Count()} of its points, the first {g.First().Detail}");
        Assert.True(faults.Count == 0, $"level {counter % 3} at {width}x{height}:\n" + string.Join("\n", lines));
    }

    /// <summary>The head of the worker standing on a fixture's pad, and the ends of the fixture's signs, which stand over it.</summary>
    private static IEnumerable<(string What, Vector3 At)> Over(SellableComponent fixture, Camera camera, Vector3 head)
    {
        yield return ("worker's head", head);
        // the courier's count travels with its van on the road outside
        var signs = fixture.GetComponentsInChildren<TextLabel>(includeInactive: true)
            .Where(l => l.billboard && l.transform.GetComponentInParent<SellableComponent>(includeInactive: true) == fixture && !HasAncestor(l.transform, t => t.name == "Couriers"));
        foreach (var sign in signs)
        {
            float half = ApproximateTextMeasurer.Instance.Measure(sign.text, sign.fontSize).X / 2f;
            var right = camera.transform.right * half;
            var up = camera.transform.up * (sign.fontSize * 0.35f);
            foreach (var corner in new[] { -right - up, -right + up, right - up, right + up })
                yield return ($"sign '{sign.text}'", sign.transform.position + corner);
        }
    }

    /// <summary>The bottom of the heads-up display's top row, as a fraction of the window's height.</summary>
    private float TopRowBottom(float width, float height)
    {
        Rt.RunFor(0.5f); // the game layer has faded in
        var list = new UiDrawList();
        list.Build(new Vector2(width, height));
        var row = InterfaceManager.Instance.transform.Find("HUD Canvas/Game")!;
        float bottom = list.Commands.ToArray().Where(c => c.Source != null && c.Source.transform.parent == row).Max(c => c.Rect.yMax);
        return bottom / height;
    }

    /// <summary>Whether the object shows once every fixture is bought: hidden, at most, in a fixture's bought look or gate.</summary>
    private static bool ShowsBought(Transform t)
    {
        for (var p = t; p != null; p = p.parent)
            if (p.name == "Sell" || (!p.gameObject.activeSelf && p.name is not ("Bought" or "Root"))) return false;
        return true;
    }

    /// <summary>The object's path from the fixture it belongs to, or from its root.</summary>
    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.parent)
        {
            names.Insert(0, p.name);
            if (p.gameObject.GetComponent<SellableComponent>() != null) break;
        }
        return string.Join("/", names);
    }

    private static bool HasAncestor(Transform t, Func<Transform, bool> match)
    {
        for (var p = t; p != null; p = p.parent)
            if (match(p)) return true;
        return false;
    }

    /// <summary>Whether the straight line from <paramref name="from"/> to just short of <paramref name="to"/> passes through the box.</summary>
    private static bool Crosses(Bounds box, Vector3 from, Vector3 to)
    {
        // the part of the line inside each axis's slab of the box, narrowed axis by axis
        float enter = 0f, leave = 0.999f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], d = to[axis] - o, lo = box.min[axis], hi = box.max[axis];
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            enter = MathF.Max(enter, MathF.Min(t0, t1));
            leave = MathF.Min(leave, MathF.Max(t0, t1));
            if (enter > leave) return false;
        }
        return true;
    }

    [Theory]
    [InlineData(3, 480f, 854f)]
    [InlineData(1, 480f, 854f)]
    [InlineData(2, 480f, 854f)]
    [InlineData(3, 720f, 1280f)]
    [InlineData(2, 720f, 1280f)]
    public void A_portrait_window_shows_the_shelf_counters_large_enough_to_read_with_the_worker_s_surroundings(int counter, float width, float height)
    {
        BootLevel(counter, allBought: true, width, height);
        var store = GameObject.Find("Store")!.transform;
        float left = store.Find("Left Wall")!.gameObject.GetComponent<Collider>()!.bounds.max.X;
        float right = store.Find("Right Wall")!.gameObject.GetComponent<Collider>()!.bounds.min.X;
        float back = store.Find("Back Wall")!.gameObject.GetComponent<Collider>()!.bounds.min.Z;
        float door = store.Find("Entrance")!.position.Z;
        var list = new UiDrawList();
        foreach (var at in new[] { Position, new Vector3(left + 1f, 0f, 0f), new Vector3(right - 1f, 0f, 4f) })
        {
            View.transform.position = at;
            Rt.RunFor(1f); // the camera's damping catches up
            var camera = Camera.main!;

            // 8 px in a window 854 px high; a view fitted to the store's width drew them at about half that
            list.Build(new Vector2(width, height), p => camera.WorldToScreenPoint(p));
            var counters = list.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text && c.World && c.Rect.yMin >= 0f && c.Rect.yMax <= height).ToArray();
            Assert.NotEmpty(counters);
            float smallest = counters.Min(c => c.FontSize);
            Assert.True(smallest >= 8f * height / 854f, $"level {counter % 3} at {width}x{height}, the worker at {at}: a shelf counter is {smallest:0.0} px high");

            // the floor 3 m to either side of the worker, as far as the walls, is in view, and so are the door
            // and the back wall, at the worker's side
            foreach (var (what, ground) in new[]
            {
                ("the floor to the left", new Vector3(MathF.Max(at.X - 3f, left), 0f, at.Z)),
                ("the floor to the right", new Vector3(MathF.Min(at.X + 3f, right), 0f, at.Z)),
                ("the door", new Vector3(at.X, 0f, door)),
                ("the back wall", new Vector3(at.X, 0f, back)),
            })
            {
                var seen = camera.WorldToViewportPoint(ground);
                Assert.True(seen.X is >= 0f and <= 1f && seen.Y is >= 0f and <= 1f, $"level {counter % 3} at {width}x{height}: {what} of the worker at {at} is out of view at {seen}");
            }
        }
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
