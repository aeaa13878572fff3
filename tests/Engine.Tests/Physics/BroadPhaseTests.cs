using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// The broad phase against brute force on crowded random scenes: small and large spheres and boxes, triggers
/// with and without bodies, a trigger too large for the grid and a solid body wider than the grid's look-ups.
/// Every pair that should touch hears exactly one contact-step per step on each side, and no other pair does.
/// </summary>
public class BroadPhaseTests : PhysicsTest
{
    private sealed record Shape(GameObject Go, Collider Collider, bool Trigger, bool Body, float Radius, Vector3 Size);

    /// <param name="farAway">a few triggers and bodies far off, so that the triggers' cells are too spread out for a dense table</param>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, true)]
    public void Every_touching_pair_hears_one_contact_step_per_step_on_each_side(int seed, bool farAway)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var shapes = new List<Shape>();
        for (int i = 0; i < 200; i++)
        {
            bool sphere = i % 4 != 0;
            var size = i == 0 ? new Vector3(160, 2, 160) : i == 4 ? new Vector3(150, 1, 150) : new Vector3(R(0.3f, 5), R(0.3f, 2), R(0.3f, 5));
            bool trigger = i == 0 || (i != 4 && random.NextDouble() < 0.3);
            bool body = i == 4 || (i != 0 && random.NextDouble() < 0.5);
            shapes.Add(MakeShape($"s{i}", sphere, R(0.2f, 1.2f), size, trigger, body, new Vector3(R(0, 40), R(-1, 1), R(0, 40))));
        }
        if (farAway)
            for (int i = 0; i < 6; i++)
                shapes.Add(MakeShape($"far{i}", i % 2 == 0, 0.8f, new Vector3(2, 1, 2), i < 3, i >= 2, new Vector3(50_000 + R(0, 3), 0, -40_000 + R(0, 3))));

        for (int step = 0; step < 4; step++)
        {
            foreach (var s in shapes.Skip(5))
                s.Go.transform.position += new Vector3(R(-1.5f, 1.5f), R(-0.3f, 0.3f), R(-1.5f, 1.5f));
            ContactCounter.Stays.Clear();

            StepOnce();

            var expected = new HashSet<(int, int)>();
            var unclear = new HashSet<(int, int)>();
            for (int i = 0; i < shapes.Count; i++)
                for (int j = i + 1; j < shapes.Count; j++)
                {
                    var (a, b) = (shapes[i], shapes[j]);
                    if (!(a.Trigger || b.Trigger) || !(a.Body || b.Body)) continue;
                    float gap = Gap(a, b);
                    var (ka, kb) = (a.Collider.GetInstanceID(), b.Collider.GetInstanceID());
                    var target = MathF.Abs(gap) < 1e-3f ? unclear : gap <= 0 ? expected : null;
                    target?.Add((ka, kb));
                    target?.Add((kb, ka));
                }
            foreach (var (key, count) in ContactCounter.Stays)
            {
                if (unclear.Contains(key)) continue;
                Assert.True(expected.Contains(key), $"step {step}: {key} touched but should not");
                Assert.True(count == 1, $"step {step}: {key} heard {count} contact-steps");
            }
            foreach (var key in expected)
                Assert.True(ContactCounter.Stays.ContainsKey(key), $"step {step}: {key} should touch");
            Assert.True(expected.Count > 200, $"a crowded scene: {expected.Count / 2} pairs");
        }
    }

    private static Shape MakeShape(string name, bool sphere, float radius, Vector3 size, bool trigger, bool body, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        Collider c;
        if (sphere)
        {
            var s = go.AddComponent<SphereCollider>();
            s.radius = radius;
            c = s;
        }
        else
        {
            var b = go.AddComponent<BoxCollider>();
            b.size = size;
            c = b;
        }
        c.isTrigger = trigger;
        if (body) go.AddComponent<Rigidbody>();
        go.AddComponent<ContactCounter>();
        return new Shape(go, c, trigger, body, sphere ? radius : 0f, sphere ? Vector3.Zero : size);
    }

    /// <summary>Distance between the shapes' surfaces; negative or zero when they overlap (boxes are unturned).</summary>
    private static float Gap(Shape a, Shape b)
    {
        Vector3 pa = a.Go.transform.position, pb = b.Go.transform.position;
        bool sa = a.Collider is SphereCollider, sb = b.Collider is SphereCollider;
        if (sa && sb) return Vector3.Distance(pa, pb) - a.Radius - b.Radius;
        if (!sa && !sb)
        {
            var d = Vector3.Abs(pa - pb) - (a.Size + b.Size) * 0.5f;
            return MathF.Max(d.X, MathF.Max(d.Y, d.Z));
        }
        var (sphere, box) = sa ? (a, b) : (b, a);
        var centre = sphere.Go.transform.position;
        var boxAt = box.Go.transform.position;
        var closest = Vector3.Clamp(centre, boxAt - box.Size * 0.5f, boxAt + box.Size * 0.5f);
        float outside = Vector3.Distance(closest, centre);
        return outside > 0 ? outside - sphere.Radius : -sphere.Radius;
    }
}
