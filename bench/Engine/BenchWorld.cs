using System.Numerics;
using Engine;

namespace Bench.Engine;

/// <summary>
/// The engine side of the frame benchmarks, built from a <see cref="BenchLayout"/>: movers (roots with a
/// sphere collider and a kinematic rigidbody), walkers with a frame hook only (two levels deep), trigger
/// areas four levels deep under their fixtures with the fixtures' static colliders, and the store's walls.
/// </summary>
public sealed class BenchWorld
{
    public readonly Runtime Runtime;
    public readonly Walker[] Walkers;
    public readonly Rider[] Riders;
    public readonly Zone[] Zones;
    public readonly int StaticColliders;

    /// <param name="frameHooks">false: the movers are <see cref="Rider"/>s without frame hooks, moved by <see cref="MoveMovers"/>, and there are no other walkers</param>
    public BenchWorld(BenchLayout layout, bool frameHooks = true, int seed = 7)
    {
        Runtime = Runtime.Create(seed);
        var level = new GameObject("Level").transform;
        var props = Child(level, "Props", Vector3.Zero);
        var fixtures = Child(level, "Fixtures", Vector3.Zero);
        var specs = layout.Walkers;
        Walkers = new Walker[frameHooks ? specs.Length : 0];
        Riders = new Rider[frameHooks ? 0 : layout.Movers];
        int count = frameHooks ? specs.Length : layout.Movers;
        for (int i = 0; i < count; i++)
        {
            bool mover = i < layout.Movers;
            var go = new GameObject(mover ? $"Mover {i}" : $"Walker {i}");
            if (!mover) go.transform.SetParent(props, false);
            var place = BenchLayout.PlaceOn(specs[i], specs[i].Angle);
            go.transform.localPosition = place;
            if (frameHooks)
            {
                var w = go.AddComponent<Walker>();
                (w.spec, w.angle) = (specs[i], specs[i].Angle);
                Walkers[i] = w;
            }
            else
            {
                var r = go.AddComponent<Rider>();
                (r.spec, r.angle) = (specs[i], specs[i].Angle);
                Riders[i] = r;
            }
            if (mover)
            {
                go.AddComponent<SphereCollider>().radius = BenchLayout.MoverRadius;
                go.AddComponent<Rigidbody>().isKinematic = true;
            }
        }

        Zones = new Zone[layout.Zones];
        for (int i = 0; i < layout.Zones; i++)
        {
            var fixture = Child(fixtures, $"Fixture {i}", layout.Fixtures[i]);
            var trigger = Child(Child(fixture, "Area", BenchLayout.AreaOffset), "Trigger", Vector3.Zero).gameObject;
            var box = trigger.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(BenchLayout.ZoneSize, 1f, BenchLayout.ZoneSize);
            Zones[i] = trigger.AddComponent<Zone>();

            var bought = Child(fixture, "Bought", Vector3.Zero);
            for (int k = 0; k < layout.StaticsPerFixture; k++)
            {
                // the body's base five levels deep, posts four
                var (place, size) = BenchLayout.StaticPart(k);
                var part = k == 0 ? Child(Child(bought, "Body", Vector3.Zero), "Base", place) : Child(bought, $"Post {k}", place);
                part.gameObject.AddComponent<BoxCollider>().size = size;
                StaticColliders++;
            }
        }

        var store = new GameObject("Store").transform;
        foreach (var (name, centre, size) in layout.Walls)
        {
            Child(store, name, centre).gameObject.AddComponent<BoxCollider>().size = size;
            StaticColliders++;
        }
    }

    private static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        return t;
    }

    /// <summary>Moves every rider one step from outside the loop (the contact benchmark times only the step).</summary>
    public void MoveMovers(float dt)
    {
        foreach (var r in Riders) r.Move(dt);
    }

    public long Touches => Walkers.Sum(w => (long)w.touches) + Riders.Sum(r => (long)r.touches) + Zones.Sum(z => (long)z.touches);
    public long Exits => Walkers.Sum(w => (long)w.exits) + Riders.Sum(r => (long)r.exits) + Zones.Sum(z => (long)z.exits);
}
