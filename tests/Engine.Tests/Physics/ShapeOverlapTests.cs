using System.Numerics;

namespace Engine.Tests.Physics;

/// <summary>
/// Exact shape tests, seen through contacts: a trigger shape at the origin and a solid shape on a body at
/// (x, y, z) turned by yaw degrees. Sphere radius 0.5; box 1 x 1 x 1; capsule radius 0.5, height 2 (segment
/// of 1), upright (Y) or lying along x (X).
/// </summary>
public class ShapeOverlapTests : PhysicsTest
{
    private static void AddShape(GameObject go, string kind, bool trigger)
    {
        Collider c = kind switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "box" => go.AddComponent<BoxCollider>(),
            "capsuleY" => go.AddComponent<CapsuleCollider>(),
            "capsuleX" => go.AddComponent<CapsuleCollider>(),
            _ => throw new ArgumentException(kind),
        };
        if (c is CapsuleCollider capsule && kind == "capsuleX") capsule.direction = 0;
        c.isTrigger = trigger;
    }

    [Theory]
    [InlineData("sphere", "sphere", 0.99f, 0, 0, 0, true)]
    [InlineData("sphere", "sphere", 1.01f, 0, 0, 0, false)]
    [InlineData("sphere", "box", 0.99f, 0, 0, 0, true)]
    [InlineData("sphere", "box", 1.01f, 0, 0, 0, false)]
    [InlineData("sphere", "box", 0.8f, 0, 0.8f, 0, true)]    // near the box's edge: 0.42 from it
    [InlineData("sphere", "box", 0.9f, 0, 0.9f, 0, false)]   // bounds overlap, shapes do not: 0.57 from it
    [InlineData("sphere", "box", 1.19f, 0, 0, 45, true)]     // a turned box reaches out with its edge
    [InlineData("sphere", "box", 1.23f, 0, 0, 45, false)]
    [InlineData("box", "box", 1.19f, 0, 0, 45, true)]
    [InlineData("box", "box", 1.23f, 0, 0, 45, false)]
    [InlineData("box", "box", 0.99f, 0.99f, 0, 0, true)]
    [InlineData("capsuleY", "sphere", 0, 1.49f, 0, 0, true)] // past the end of the segment: the cap
    [InlineData("capsuleY", "sphere", 0, 1.51f, 0, 0, false)]
    [InlineData("capsuleY", "sphere", 0.99f, 0.3f, 0, 0, true)]
    [InlineData("capsuleY", "sphere", 1.01f, 0.3f, 0, 0, false)]
    [InlineData("capsuleY", "box", 0.99f, 0, 0, 0, true)]
    [InlineData("capsuleY", "box", 1.01f, 0, 0, 0, false)]
    [InlineData("capsuleX", "box", 1.49f, 0, 0, 0, true)]    // lying along x: reaches 1 along it
    [InlineData("capsuleX", "box", 1.51f, 0, 0, 0, false)]
    [InlineData("capsuleX", "capsuleY", 0, 1.49f, 0, 0, true)]
    [InlineData("capsuleX", "capsuleY", 0, 1.51f, 0, 0, false)]
    [InlineData("capsuleX", "capsuleX", 0, 0.99f, 0, 90, true)] // crossing at right angles, one above the other
    [InlineData("capsuleX", "capsuleX", 0, 1.01f, 0, 90, false)]
    public void Shapes_touch_exactly_when_they_overlap(string trigger, string solid, float x, float y, float z, float yaw, bool touches)
    {
        var a = Make("a");
        AddShape(a, trigger, trigger: true);
        var b = Make("b");
        b.transform.position = new Vector3(x, y, z);
        b.transform.rotation = MathEx.Euler(0, yaw, 0);
        AddShape(b, solid, trigger: false);
        b.AddComponent<Rigidbody>();

        StepOnce();

        Assert.Equal(touches ? 1 : 0, Rt.GetService<PhysicsWorld>().ContactCount);
    }

    [Theory]
    [InlineData(2f, 0.69f, true)]   // reaches (0.1 + 0.25) x 2
    [InlineData(2f, 0.71f, false)]
    [InlineData(1f, 0.34f, true)]
    [InlineData(1f, 0.36f, false)]
    public void Shapes_follow_the_world_scale_and_the_collider_centre(float parentScale, float x, bool touches)
    {
        var holder = new GameObject("holder");
        holder.transform.localScale = new Vector3(parentScale, parentScale, parentScale);
        var ball = Make("ball", holder);
        var sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.25f;
        sphere.center = new Vector3(0.1f, 0, 0); // shifts the sphere by 0.1 x the scale
        ball.AddComponent<Rigidbody>();
        Area("pad", new Vector3(x + 0.5f, 0, 0), size: 1f); // its near side at x

        StepOnce();

        Assert.Equal(touches ? 1 : 0, Rt.GetService<PhysicsWorld>().ContactCount);
    }

    /// <summary>A capsule's test against a box rests on this distance: checked against the segment sampled finely.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_segment_s_distance_to_a_box_is_the_least_along_it(bool turned)
    {
        var random = new Random(turned ? 17 : 11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        Vector3 Point(float reach) => new(R(-reach, reach), R(-reach, reach), R(-reach, reach));
        for (int k = 0; k < 400; k++)
        {
            var rotation = turned ? Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1))) : Quaternion.Identity;
            var box = WorldShape.Box(Point(1f), rotation, new Vector3(R(0.1f, 2f), R(0.1f, 2f), R(0.1f, 2f)));
            var a = Point(4f);
            var b = k % 10 == 0 ? a : k % 10 == 1 ? a + new Vector3(R(-4, 4), 0, 0) : Point(4f); // a point, one along an axis, any

            float exact = Overlap.SegmentBoxDistanceSq(a, b, box);
            float sampled = float.PositiveInfinity;
            for (int i = 0; i <= 20000; i++)
            {
                var x = Vector3.Lerp(a, b, i / 20000f);
                sampled = MathF.Min(sampled, Vector3.DistanceSquared(Overlap.ClosestOnBox(box, x), x));
            }
            // never above what the samples found, and below it by no more than their spacing allows
            Assert.True(exact <= sampled + 1e-4f * (1f + sampled), $"case {k}: {exact} above the sampled {sampled}");
            Assert.True(exact >= sampled - 2e-3f * (1f + sampled), $"case {k}: {exact} well below the sampled {sampled}");
        }
        var broken = WorldShape.Box(Vector3.Zero, Quaternion.Identity, Vector3.One);
        Assert.True(float.IsNaN(Overlap.SegmentBoxDistanceSq(new Vector3(float.NaN, 0, 0), Vector3.Zero, broken)));
    }
}
