/*
 * Checks the rotation, interpolation, distance and random helpers against hand-worked values or a
 * second route to the same result. Vectors are compared through Near, by the distance between
 * them. Rotations are compared by the angle between them, because a quaternion and its negation
 * stand for the same rotation and their components would differ.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]     // yaw right turns forward to +x
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]    // pitch down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]     // roll: +x to +y
    [InlineData(0, -90, 0, 0, 0, 1, -1, 0, 0)]
    [InlineData(0, 0, -180, 0, 1, 0, 0, -1, 0)]
    public void Euler_rotates_axes_as_authored(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
        => Near(new Vector3(rx, ry, rz), Vector3.Transform(new Vector3(vx, vy, vz), MathEx.Euler(ex, ey, ez)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var e = new Vector3(30, 45, 60);
        // In a System.Numerics quaternion product the right factor acts first, so this turns about
        // z, then x, then y.
        var composed = MathEx.Euler(0, 45, 0) * MathEx.Euler(30, 0, 0) * MathEx.Euler(0, 0, 60);
        var v = new Vector3(0.3f, -0.4f, 0.8f);
        Near(Vector3.Transform(v, composed), Vector3.Transform(v, MathEx.Euler(e)));
    }

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 0, 180)]
    [InlineData(90, 30, 0)]
    public void ToEuler_round_trips(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        // The rotations are compared, not the angles, since several triples give one rotation: 350
        // equals -10, and at x = 90 the y and z turns share an axis.
        var back = MathEx.Euler(MathEx.ToEuler(q));
        Assert.True(MathEx.Angle(q, back) < 0.05f, $"{MathEx.ToEuler(q)}");
    }

    [Theory]
    [InlineData(1, 0, 0, 0, 90, 0)]
    [InlineData(0, 0, -1, 0, 180, 0)]
    [InlineData(-1, 0, 0, 0, 270, 0)]
    [InlineData(0, -1, 1, 45, 0, 0)]
    public void LookRotation_matches_euler(float fx, float fy, float fz, float ex, float ey, float ez)
    {
        // The last case passes a direction of length about 1.41, so the input need not be
        // normalized. Looking down counts as positive pitch, here 45.
        var q = MathEx.LookRotation(new Vector3(fx, fy, fz), Vector3.UnitY);
        Assert.True(MathEx.Angle(q, MathEx.Euler(ex, ey, ez)) < 0.05f, $"{MathEx.ToEuler(q)}");
    }

    [Fact]
    public void Rotation_slerp_takes_the_shortest_arc_and_clamps()
    {
        var a = MathEx.Euler(0, 10, 0);
        var b = MathEx.Euler(0, 350, 0);
        // From 10 to 350 the short way is 20 degrees through 0, with its middle at the identity.
        // The long way would have its middle at 180.
        Assert.True(MathEx.Angle(MathEx.Slerp(a, b, 0.5f), Quaternion.Identity) < 0.05f);
        Assert.True(MathEx.Angle(MathEx.Slerp(a, b, 2f), b) < 0.05f);
        Assert.True(MathEx.Angle(MathEx.Slerp(a, b, -1f), a) < 0.05f);
    }

    [Fact]
    public void Vector_slerp_interpolates_length_and_angle()
    {
        var p = new Vector3(2, 0, 0);
        var q = new Vector3(0, 0, 4);
        var mid = MathEx.Slerp(p, q, 0.5f);
        // A straight blend would give (1, 0, 2), about 2.24 long and 63 degrees from p. Slerp
        // blends the lengths 2 and 4 to 3 and halves the right angle.
        Assert.Equal(3f, mid.Length(), 4);
        Assert.Equal(45f, MathEx.Angle(mid, p), 2);
        Near(q, MathEx.Slerp(p, q, 3f));
    }

    [Fact]
    public void Vector_slerp_degenerate_cases_stay_finite()
    {
        // A zero vector has no direction to turn from, so the result is the plain linear blend.
        Near(new Vector3(0.5f, 0, 0), MathEx.Slerp(Vector3.Zero, new Vector3(1, 0, 0), 0.5f));
        // Opposite vectors do not fix a plane to turn in. The test therefore accepts any
        // perpendicular result of length 1.
        var opposite = MathEx.Slerp(new Vector3(1, 0, 0), new Vector3(-1, 0, 0), 0.5f);
        Assert.Equal(1f, opposite.Length(), 4);
        Assert.Equal(90f, MathEx.Angle(opposite, Vector3.UnitX), 2);
    }

    /// <summary>
    /// Only x and z count: differences of 3 and 4 give 5, while the height difference of 14 is left
    /// out.
    /// </summary>
    [Fact]
    public void Flat_distance_ignores_height()
        => Assert.Equal(5f, MathEx.FlatDistance(new Vector3(0, 10, 0), new Vector3(3, -4, 4)), 5);

    [Theory]
    [InlineData(5, 5, 5)]
    [InlineData(5, 3, 5)]
    [InlineData(2, 4, 2)]
    public void Random_int_range_is_half_open(int a, int b, int lowest)
    {
        var r = new RandomSource(7);
        for (int i = 0; i < 500; i++)
        {
            int v = r.Range(a, b);
            // Range(2, 4) may give 2 or 3. An empty range (5, 5) or a reversed one (5, 3) gives
            // the first bound, 5.
            Assert.InRange(v, lowest, Math.Max(a, b - 1));
        }
    }

    [Fact]
    public void Random_is_reproducible_from_its_seed()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        for (int i = 0; i < 100; i++) Assert.Equal(a.NextUInt(), b.NextUInt());
        Assert.NotEqual(new RandomSource(1).NextUInt(), new RandomSource(2).NextUInt());
    }
}
