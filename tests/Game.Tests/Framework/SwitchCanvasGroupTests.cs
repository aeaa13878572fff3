/*
 * Checks two interface helpers against a running engine. The fade tests start SwitchCanvasGroup,
 * advance time with RunFor, and read alpha and input blocking during the fade or after it. The
 * projection test puts a point in front of a camera and compares WorldToCanvasPosition with canvas
 * units worked out by hand.
 */
using Engine;
using MERIDAX;

namespace Game.Tests.Framework;

public class SwitchCanvasGroupTests
{
    private readonly Runtime m_rt = Runtime.Create(1);

    private static CanvasGroup Group(float alpha, bool blocks)
    {
        var go = new GameObject("group");
        var g = go.AddComponent<CanvasGroup>();
        g.alpha = alpha;
        g.blocksRaycasts = blocks;
        return g;
    }

    [Fact]
    public void Fades_both_together_and_moves_input_only_at_the_end()
    {
        var a = Group(1f, true);
        var b = Group(0f, false);

        GameUtils.SwitchCanvasGroup(a, b, 0.25f);
        // At 0.1 s of a 0.25 s fade both alphas are in between, while input still belongs to the
        // first group.
        m_rt.RunFor(0.1f);
        Assert.InRange(a.alpha, 0.01f, 0.99f);
        Assert.InRange(b.alpha, 0.01f, 0.99f);
        Assert.True(a.blocksRaycasts);
        Assert.False(b.blocksRaycasts);

        m_rt.RunFor(0.25f);
        Assert.Equal(0f, a.alpha);
        Assert.Equal(1f, b.alpha);
        Assert.False(a.blocksRaycasts);
        Assert.True(b.blocksRaycasts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_group_may_be_absent(bool onlyFirst)
    {
        // The lone group starts in the state it has to leave, so a group that was not touched at
        // all would fail.
        var g = onlyFirst ? Group(1f, true) : Group(0f, false);

        GameUtils.SwitchCanvasGroup(onlyFirst ? g : null, onlyFirst ? null : g, 0.25f);
        m_rt.RunFor(0.5f);

        Assert.Equal(onlyFirst ? 0f : 1f, g.alpha);
        Assert.Equal(!onlyFirst, g.blocksRaycasts);
    }
}

public class WorldToCanvasPositionTests
{
    private readonly Runtime m_rt = Runtime.Create(1);

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]       // straight ahead lands on a centred pivot
    [InlineData(1f, 0f, 200f, 0f)]     // at the right edge of a 90 degree view: the canvas edge
    [InlineData(0f, 1f, 0f, 100f)]
    public void Is_the_viewport_point_scaled_to_the_canvas_around_its_pivot(float x, float y, float ex, float ey)
    {
        var cam = new GameObject("camera").AddComponent<Camera>();
        // At 90 degrees half the view's height equals the distance, so at depth 1 the view reaches
        // y = 1 and x = aspect. An x of 1 is therefore the right edge, 200 of 400 units from the
        // centred pivot, and a y of 1 is 100 of 200.
        cam.fieldOfView = 90f;
        var canvas = new GameObject("canvas").AddComponent<RectTransform>();
        canvas.sizeDelta = new System.Numerics.Vector2(400, 200);
        canvas.pivot = new System.Numerics.Vector2(0.5f, 0.5f);

        var p = GameUtils.WorldToCanvasPosition(canvas, cam, new System.Numerics.Vector3(x * cam.aspect, y, 1f));

        Assert.Equal(ex, p.X, 2);
        Assert.Equal(ey, p.Y, 2);
    }
}
