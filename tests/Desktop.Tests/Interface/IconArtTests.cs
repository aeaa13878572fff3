/*
 * Checks the vector pictures behind the named icons. One test runs per name in UiIcons.All and
 * walks the picture's layers, testing each polygon's corners for range and convexity. Another
 * compares the names in both directions, so an icon without a picture and a picture without an
 * icon both fail.
 */
using System.Numerics;
using Desktop;
using Engine;

namespace Desktop.Tests.Interface;

public class IconArtTests
{
    public static TheoryData<string> Icons() => new(UiIcons.All);

    [Theory]
    [MemberData(nameof(Icons))]
    public void Every_named_icon_has_a_picture_of_convex_pieces_inside_its_square(string name)
    {
        Assert.True(IconArt.TryGet(name, out var layers));
        Assert.NotEmpty(layers);
        Assert.False(layers[0].Cut, "a picture starts with a solid piece: a cut-out first clears nothing");
        foreach (var layer in layers)
        {
            var p = layer.Polygon;
            Assert.True(p.Length >= 3);
            // Zero means no real corner has been met yet; the first one sets the turning direction
            // that the rest of this piece must share.
            int sign = 0;
            for (int i = 0; i < p.Length; i++)
            {
                // the atlas keeps a margin round each picture so mipmaps do not mix neighbours
                Assert.InRange(p[i].X, 0.02f, 0.98f);
                Assert.InRange(p[i].Y, 0.02f, 0.98f);
                var a = p[i];
                var b = p[(i + 1) % p.Length];
                var c = p[(i + 2) % p.Length];
                // The z part of the cross product of two successive edges: its sign tells a left
                // turn from a right one, and near zero the corner is straight and says nothing.
                float cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
                if (MathF.Abs(cross) < 1e-7f) continue;
                int s = Math.Sign(cross);
                Assert.True(sign == 0 || s == sign, $"{name}: a piece is not convex (corner {i})");
                sign = s;
            }
        }
    }

    [Fact]
    public void An_unknown_or_missing_name_has_no_picture()
    {
        Assert.False(IconArt.TryGet("banana", out var none));
        Assert.Empty(none);
        Assert.False(IconArt.TryGet(null, out _));
        Assert.Equal(UiIcons.All.OrderBy(n => n), IconArt.Names.OrderBy(n => n));
    }
}
