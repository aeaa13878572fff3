using System.Numerics;
using Engine;

namespace Bench.Engine;

/// <summary>
/// A store-like benchmark scene: walkers (some carrying a sphere collider and a kinematic rigidbody)
/// among square trigger areas laid out on a square floor.
/// </summary>
public sealed class BenchWorld
{
    public const float MoverRadius = 0.3f;
    public const float ZoneSize = 2f;
    public const float StepLength = 0.02f;

    public readonly Runtime Runtime;
    public readonly Walker[] Walkers;
    public readonly Walker[] Movers;
    public readonly Rider[] Riders;
    public readonly SphereCollider[] MoverColliders;
    public readonly Zone[] Zones;
    public readonly BoxCollider[] ZoneColliders;
    public readonly float Side;

    /// <param name="walkers">objects with a frame hook; the first <paramref name="movers"/> of them carry colliders</param>
    /// <param name="frameHooks">false: the movers are <see cref="Rider"/>s without frame hooks, moved by <see cref="MoveMovers"/></param>
    public BenchWorld(int walkers, int movers, int zones, float side, bool frameHooks = true, int seed = 7)
    {
        Runtime = Runtime.Create(seed);
        Side = side;
        var random = new Random(seed);
        Walkers = new Walker[frameHooks ? walkers : 0];
        Movers = new Walker[frameHooks ? movers : 0];
        Riders = new Rider[frameHooks ? 0 : movers];
        if (!frameHooks) walkers = movers;
        MoverColliders = new SphereCollider[movers];
        for (int i = 0; i < walkers; i++)
        {
            var go = new GameObject($"walker {i}");
            var centre = new Vector3((float)random.NextDouble() * side, 0f, (float)random.NextDouble() * side);
            float radius = 0.5f + (float)random.NextDouble() * 2f;
            float speed = 0.5f + (float)random.NextDouble();
            float angle = (float)random.NextDouble() * 6.28f;
            if (frameHooks)
            {
                var w = go.AddComponent<Walker>();
                (w.centre, w.radius, w.speed, w.angle) = (centre, radius, speed, angle);
                w.Tick();
                Walkers[i] = w;
                if (i < movers) Movers[i] = w;
            }
            else
            {
                var r = go.AddComponent<Rider>();
                (r.centre, r.radius, r.speed, r.angle) = (centre, radius, speed, angle);
                r.Move(0f);
                Riders[i] = r;
            }
            if (i < movers)
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.radius = MoverRadius;
                go.AddComponent<Rigidbody>().isKinematic = true;
                MoverColliders[i] = sphere;
            }
        }
        Zones = new Zone[zones];
        ZoneColliders = new BoxCollider[zones];
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(zones));
        float pitch = side / perRow;
        for (int i = 0; i < zones; i++)
        {
            var go = new GameObject($"zone {i}");
            go.transform.position = new Vector3((i % perRow + 0.5f) * pitch, 0f, (i / perRow + 0.5f) * pitch);
            var box = go.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = new Vector3(ZoneSize, 1f, ZoneSize);
            Zones[i] = go.AddComponent<Zone>();
            ZoneColliders[i] = box;
        }
    }

    /// <summary>The floor side that keeps the density of the 1,000-mover scene for another mover count.</summary>
    public static float SideFor(int movers) => 60f * MathF.Sqrt(movers / 1000f);

    /// <summary>Moves every rider one step from outside the loop (the contact benchmark times only the step).</summary>
    public void MoveMovers(float dt)
    {
        foreach (var r in Riders) r.Move(dt);
    }
}
