/*
 * Checks the sort keys that pack a depth and a list place into one integer. Sorting the plain
 * integers must order by depth, nearest or farthest first, then by place, and Place must read the
 * place back out of a key.
 */
using Desktop;

namespace Desktop.Tests.Rendering;

public class DepthOrderTests
{
    /// <summary>The places of <paramref name="depths"/> in the order their keys sort.</summary>
    private static int[] Sorted(float[] depths, bool nearFirst)
    {
        // Array.Sort is not stable, so equal depths keep their list order only because the place
        // is part of the key. For depths 2, 1, 2, 1, 2 with the farthest first, the places come
        // out as 0, 2, 4, 1, 3.
        var keys = depths.Select((d, place) => DepthOrder.Key(d, place, nearFirst)).ToArray();
        Array.Sort(keys);
        return keys.Select(DepthOrder.Place).ToArray();
    }

    // meshes round the camera reach behind it (negative depths); ties keep the list's order either way
    [Theory]
    [InlineData(new[] { 3f, -1f, 0.5f, -0.2f, 40f, 0f }, true, new[] { 1, 3, 5, 2, 0, 4 })]
    [InlineData(new[] { 3f, -1f, 0.5f, -0.2f, 40f, 0f }, false, new[] { 4, 0, 2, 5, 3, 1 })]
    [InlineData(new[] { 2f, 1f, 2f, 1f, 2f }, true, new[] { 1, 3, 0, 2, 4 })]
    [InlineData(new[] { 2f, 1f, 2f, 1f, 2f }, false, new[] { 0, 2, 4, 1, 3 })]
    [InlineData(new[] { 0f, -0f, 0f }, true, new[] { 0, 1, 2 })]
    [InlineData(new[] { 1e-30f, 1e30f, -1e30f, -1e-30f }, true, new[] { 2, 3, 0, 1 })]
    public void Keys_sort_by_depth_and_then_by_place(float[] depths, bool nearFirst, int[] expected)
        => Assert.Equal(expected, Sorted(depths, nearFirst));

    [Fact]
    public void Keys_give_their_place_back_and_unsorted_keys_keep_the_list_order()
    {
        Assert.Equal(123_456, DepthOrder.Place(DepthOrder.Key(-7.5f, 123_456, nearFirst: false)));
        // AsTheyCame fills the keys without any depths, giving slot i the place i.
        var keys = new ulong[4];
        DepthOrder.AsTheyCame(keys);
        Assert.Equal(new[] { 0, 1, 2, 3 }, keys.Select(DepthOrder.Place));
    }
}
