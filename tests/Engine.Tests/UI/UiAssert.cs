/*
 * Compares layout results within a tolerance, a Rect by each of its four values and a Vector2 by
 * distance; the difference must be strictly below eps, so a NaN fails as well.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

internal static class UiAssert
{
    public static void Near(Rect expected, Rect actual, float eps = 0.01f)
        => Assert.True(MathF.Abs(expected.x - actual.x) < eps && MathF.Abs(expected.y - actual.y) < eps
                       && MathF.Abs(expected.width - actual.width) < eps && MathF.Abs(expected.height - actual.height) < eps,
            $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual, float eps = 1e-3f)
        => Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
