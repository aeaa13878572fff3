using System.Numerics;

namespace Bench.Engine;

/// <summary>
/// The contents of a frame benchmark scene as plain numbers, drawn once from a seed: the engine scene
/// (<see cref="BenchWorld"/>) and its struct-array baseline (<see cref="StructWorld"/>) are each built from
/// it, so the two sides start alike and share no state.
///
/// The store's shape: trigger areas sit four levels deep (level, fixtures, fixture, area, trigger), each
/// fixture carries static colliders four and five levels deep, the walls are one level deep, the movers
/// (as the worker and the customers) are roots. Fixture places are multiples of a quarter metre, so the
/// nested offsets add up to the same world places on both sides.
/// </summary>
public sealed class BenchLayout
{
    public const float MoverRadius = 0.3f;
    public const float ZoneSize = 2f;
    public const float StepLength = 0.02f;

    /// <summary>The trigger's place inside its fixture (through the area object).</summary>
    public static readonly Vector3 AreaOffset = new(0f, 0f, 1f);

    public readonly struct WalkerSpec
    {
        public readonly Vector3 Centre;
        public readonly float Radius, Speed, Angle;

        public WalkerSpec(Vector3 centre, float radius, float speed, float angle)
        {
            Centre = centre;
            Radius = radius;
            Speed = speed;
            Angle = angle;
        }
    }

    public readonly WalkerSpec[] Walkers;
    public readonly int Movers;
    /// <summary>Where each fixture stands; its trigger's world centre is this plus <see cref="AreaOffset"/>.</summary>
    public readonly Vector3[] Fixtures;
    public readonly int StaticsPerFixture;
    public readonly float Side;

    /// <param name="walkers">objects with a frame hook; the first <paramref name="movers"/> of them carry colliders</param>
    /// <param name="staticsPerFixture">static colliders on each fixture (the store's level has about two)</param>
    public BenchLayout(int walkers, int movers, int zones, float side, int staticsPerFixture = 2, int seed = 7)
    {
        var random = new Random(seed);
        Side = side;
        Movers = movers;
        StaticsPerFixture = staticsPerFixture;
        Walkers = new WalkerSpec[Math.Max(walkers, movers)];
        for (int i = 0; i < Walkers.Length; i++)
        {
            var centre = new Vector3((float)random.NextDouble() * side, 0f, (float)random.NextDouble() * side);
            float radius = 0.5f + (float)random.NextDouble() * 2f;
            float speed = 0.5f + (float)random.NextDouble();
            float angle = (float)random.NextDouble() * 6.28f;
            Walkers[i] = new WalkerSpec(centre, radius, speed, angle);
        }
        Fixtures = new Vector3[zones];
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(zones));
        float pitch = side / perRow;
        for (int i = 0; i < zones; i++)
            Fixtures[i] = new Vector3(Quarter((i % perRow + 0.5f) * pitch), 0f, Quarter((i / perRow + 0.5f) * pitch) - AreaOffset.Z);
    }

    public int Zones => Fixtures.Length;

    /// <summary>The floor side that keeps the density of the 1,000-mover scene for another mover count.</summary>
    public static float SideFor(int movers) => 60f * MathF.Sqrt(movers / 1000f);

    /// <summary>A fixture's k-th static collider: place inside the fixture and size (the body's base, then posts).</summary>
    public static (Vector3 Place, Vector3 Size) StaticPart(int k) => k == 0
        ? (new Vector3(0f, 0.5f, -0.25f), new Vector3(2f, 1f, 0.5f))
        : (new Vector3(k % 2 == 0 ? 1f : -1f, 1f, 0.25f * (k / 2)), new Vector3(0.2f, 2f, 0.2f));

    /// <summary>The store's four walls round the floor: name, centre and size.</summary>
    public (string Name, Vector3 Centre, Vector3 Size)[] Walls => new[]
    {
        ("Back Wall", new Vector3(Side / 2, 1.5f, Side + 0.5f), new Vector3(Side, 3f, 0.2f)),
        ("Front Wall", new Vector3(Side / 2, 1.5f, -0.5f), new Vector3(Side, 3f, 0.2f)),
        ("Left Wall", new Vector3(-0.5f, 1.5f, Side / 2), new Vector3(0.2f, 3f, Side)),
        ("Right Wall", new Vector3(Side + 0.5f, 1.5f, Side / 2), new Vector3(0.2f, 3f, Side)),
    };

    private static float Quarter(float v) => MathF.Round(v * 4f) / 4f;

    /// <summary>The walkers' place at an angle: round their centre.</summary>
    public static Vector3 PlaceOn(in WalkerSpec spec, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector3(spec.Centre.X + c * spec.Radius, 0f, spec.Centre.Z + s * spec.Radius);
    }
}
