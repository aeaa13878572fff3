/*
 * Checks the values tweens write: rounding, ease curves, rotations, punches and loops. Some tests
 * call the interpolators or the ease function directly, while others run tweens over frames of a
 * sixtieth of a second and read what was set. The last two theories run tweens in pairs, a
 * specialised route beside a general getter and setter one, and demand exactly equal values after
 * every frame. A change to the arithmetic of one route must therefore be matched in the other.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening; // not ".Tweens": that would hide the Tweens class

public class TweenValueTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The factor is not clamped and the result rounds to the nearest whole number: 0 to -10 at
    /// 0.25 gives -2.5 and so -3, and 0 to 10 at 1.2 gives 12.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0.24f, 2)]
    [InlineData(0, 10, 0.25f, 3)]        // halves round away from zero
    [InlineData(0, -10, 0.25f, -3)]
    [InlineData(100, 0, 0.26f, 74)]
    [InlineData(0, 2_000_000_000, 0.5f, 1_000_000_000)] // money amounts stay exact
    [InlineData(0, 10, 1.2f, 12)]        // overshooting eases go past the end
    public void Int_values_round_to_nearest(int from, int to, float t, int expected)
        => Assert.Equal(expected, Interpolators.Int(from, to, t));

    [Fact]
    public void An_int_tween_shows_only_whole_numbers_and_ends_on_its_target()
    {
        var rt = Runtime.Create(1);
        int count = 0;
        var seen = new List<int>();
        // Over some 30 frames the out-quad curve moves fastest at the start, by about 0.46 of a
        // unit per frame. No step reaches a whole unit, so no number from 0 to 7 can be skipped.
        Tweens.To(() => count, v => count = v, 7, 0.5f).OnUpdate(() => seen.Add(count));
        rt.RunFor(0.6f, Dt);

        Assert.Equal(7, count);
        Assert.Equal(seen.OrderBy(x => x), seen); // OutQuad never goes back
        Assert.Equal(8, seen.Distinct().Count()); // 0..7, every whole number on the way
    }

    /// <summary>
    /// Points worked out from each curve's formula: in-out-quad at 0.25 is 2 × 0.25² = 0.125, and
    /// out-bounce at 0.2 is 7.5625 × 0.2² = 0.3025. Out-back at 0.5 is already above 1, because
    /// that curve overshoots before it settles.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.2f, 0.3025f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    public void Eases_have_their_shape(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
        // Whatever the shape between, each curve must begin at 0 and end at 1, or a tween would
        // jump at its start or miss its end value.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Fact]
    public void Tweens_default_to_out_quad_and_sequences_to_linear()
    {
        // No frame is stepped: the default ease is already set when the tween is built.
        Runtime.Create(1);
        Assert.Equal(Ease.OutQuad, Tweens.To(() => 0f, _ => { }, 1f, 1f).Ease);
        Assert.Equal(Ease.OutQuad, new GameObject().transform.PunchRotation(Vector3.UnitZ, 1f, 1, 1f).Ease);
        Assert.Equal(Ease.Linear, Tweens.Sequence().Ease);
    }

    [Fact]
    public void Rotations_turn_the_shortest_way_to_euler_angles()
    {
        var rt = Runtime.Create(1);
        var door = new GameObject("door").transform;
        door.localRotation = MathEx.Euler(0, 170, 0);
        // From 170 to -170 is 20 degrees through 180 but 340 through 0, so half way along the
        // short path is 180. Interpolating the angles as plain numbers would pass 0 there.
        door.LocalRotateTo(new Vector3(0, -170, 0), 1f).WithEase(Ease.Linear);
        rt.RunFor(0.5f, Dt);

        // through 180, not back through 0
        Assert.True(MathEx.Angle(MathEx.Euler(0, 180, 0), door.localRotation) < 0.5f, $"{door.localEulerAngles}");
        rt.RunFor(0.6f, Dt);
        Assert.True(MathEx.Angle(MathEx.Euler(0, -170, 0), door.localRotation) < 0.01f);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(4, 0.5f)]
    public void A_punch_swings_away_and_ends_where_it_began(int vibrato, float elasticity)
    {
        var rt = Runtime.Create(1);
        var icon = new GameObject("icon").transform;
        // A start other than the identity shows that the punch is added to the rotation it finds,
        // and returns to that one.
        var start = MathEx.Euler(0, 0, 30);
        icon.localRotation = start;
        float widest = 0f;
        // The swing is gone again by the end, so the widest angle has to be gathered during the
        // updates. Linear ease leaves the punch's own shape undistorted.
        var punch = icon.PunchRotation(new Vector3(0, 0, 180), 0.5f, vibrato, elasticity).WithEase(Ease.Linear)
            .OnUpdate(() => widest = MathF.Max(widest, MathEx.Angle(start, icon.localRotation)));
        rt.RunFor(0.6f, Dt);

        Assert.True(punch.IsComplete);
        Assert.True(widest > 60f, $"widest swing {widest}");
        // Compared exactly, not within an angle: the shape is exactly 0 at both ends, so repeated
        // punches cannot make the icon drift.
        Assert.Equal(start, icon.localRotation);
        Assert.Equal(0f, PunchRotationTween.Shape(0f, vibrato, elasticity));
        Assert.Equal(0f, PunchRotationTween.Shape(1f, vibrato, elasticity));
    }

    [Fact]
    public void Local_axis_and_colour_shortcuts_touch_only_their_part()
    {
        var rt = Runtime.Create(1);
        var slot = new GameObject("slot").transform;
        slot.localPosition = new Vector3(0.3f, 1f, 2f);
        slot.localScale = new Vector3(1f, 2f, 3f);
        var tint = Color.white;
        // This and the scale tween run on one transform at the same time; each must keep the
        // components it does not animate, and the exact comparison below shows that they do.
        slot.LocalMoveXTo(-0.2f, 0.25f);
        slot.ScaleYTo(0.5f, 0.25f);
        Tweens.To(() => tint, v => tint = v, Color.white.WithAlpha(0f), 0.25f);
        rt.RunFor(0.3f, Dt);

        Assert.Equal(new Vector3(-0.2f, 1f, 2f), slot.localPosition);
        Assert.Equal(new Vector3(1f, 0.5f, 3f), slot.localScale);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), tint);
    }

    [Theory]
    [InlineData(Ease.OutQuad, 1, LoopType.Restart)]
    [InlineData(Ease.Linear, 1, LoopType.Restart)]
    [InlineData(Ease.OutBack, 1, LoopType.Restart)]
    [InlineData(Ease.InOutSine, 3, LoopType.Yoyo)]
    [InlineData(Ease.OutBounce, 2, LoopType.Restart)]
    public void Built_in_value_kinds_write_what_their_interpolators_compute(Ease ease, int loops, LoopType loopType)
    {
        // the runner computes the built-in kinds itself: a tween through a wrapping interpolator takes the general path
        var rt = Runtime.Create(1);
        // Four value types with the same timing, so each case of the theory covers every built-in
        // kind under one ease and loop setting.
        var floats = Pair(Interpolators.Float, 2f, -3f, ease, loops, loopType);
        var vectors = Pair(Interpolators.Vector3, new Vector3(1, 2, 3), new Vector3(-4, 0.5f, 8), ease, loops, loopType);
        var turns = Pair(Interpolators.Quaternion, MathEx.Euler(10, 20, 30), MathEx.Euler(-40, 170, 5), ease, loops, loopType);
        var counts = Pair(Interpolators.Int, 3, 250, ease, loops, loopType);
        // 60 frames make 1 s, longer than the longest case of 3 loops × 0.3 s = 0.9 s, so the
        // frames after the end are compared too.
        for (int frame = 0; frame < 60; frame++)
        {
            rt.Step(Dt);
            Assert.Equal(floats.Slow(), floats.Fast());
            Assert.Equal(vectors.Slow(), vectors.Fast());
            Assert.Equal(turns.Slow(), turns.Fast());
            Assert.Equal(counts.Slow(), counts.Fast());
        }
        Assert.Equal(-3f, floats.Fast()); // ended: on the end value, after an odd number of yoyo cycles too
    }

    /// <summary>
    /// Builds two tweens that differ just in the interpolator they are given, and returns readers
    /// for their current values. The locals are captured by the setters and the readers alike, so a
    /// reader sees what its tween wrote last.
    /// </summary>
    private static (Func<T> Fast, Func<T> Slow) Pair<T>(Interpolator<T> builtIn, T from, T to, Ease ease, int loops, LoopType loopType)
    {
        T fast = from, slow = from;
        Tweens.To(() => fast, v => fast = v, to, 0.3f, builtIn).WithEase(ease).WithLoops(loops, loopType);
        // The lambda computes the same result but is another delegate, so the runner cannot
        // recognise it as a built-in one.
        Tweens.To(() => slow, v => slow = v, to, 0.3f, (a, b, t) => builtIn(a, b, t)).WithEase(ease).WithLoops(loops, loopType);
        return (() => fast, () => slow);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Shortcut { Move, LocalMove, LocalMoveX, LocalMoveY, LocalMoveZ, Rotate, LocalRotate, Scale, ScaleX, ScaleY, ScaleZ }

    [Theory]
    [InlineData(Shortcut.Move)]
    [InlineData(Shortcut.LocalMove)]
    [InlineData(Shortcut.LocalMoveX)]
    [InlineData(Shortcut.LocalMoveY)]
    [InlineData(Shortcut.LocalMoveZ)]
    [InlineData(Shortcut.Rotate)]
    [InlineData(Shortcut.LocalRotate)]
    [InlineData(Shortcut.Scale)]
    [InlineData(Shortcut.ScaleX)]
    [InlineData(Shortcut.ScaleY)]
    [InlineData(Shortcut.ScaleZ)]
    public void Transform_shortcuts_move_their_part_as_a_getter_and_setter_tween_does(Shortcut shortcut)
    {
        // under a turned, scaled parent, so world and local parts differ
        var rt = Runtime.Create(1);
        // Two separate but identical hierarchies, so neither tween can disturb the other and any
        // difference comes from the route taken.
        var fast = Placed();
        var slow = Placed();
        var end = new Vector3(0.7f, -1.5f, 2.25f);
        // Out-back overshoots, which also compares the two routes at progress beyond 1.
        var tween = Build(fast, shortcut, end, byShortcut: true).WithEase(Ease.OutBack);
        Build(slow, shortcut, end, byShortcut: false).WithEase(Ease.OutBack);
        // 40 frames are about 0.67 s, enough to see the 0.5 s tween end and hold.
        for (int frame = 0; frame < 40; frame++)
        {
            rt.Step(Dt);
            Assert.Equal(slow.localPosition, fast.localPosition);
            Assert.Equal(slow.localRotation, fast.localRotation);
            Assert.Equal(slow.localScale, fast.localScale);
        }
        Assert.True(tween.IsComplete);
        // The shortcut registers the game object as its target, not the transform it was called
        // on.
        Assert.Same(fast.gameObject, tween.Target);
    }

    /// <summary>
    /// The parent is moved, turned and unevenly scaled, so a shortcut that mixed up world and local
    /// values would end up somewhere else. The local pose is set after parenting and is therefore
    /// relative to that parent.
    /// </summary>
    private static Transform Placed()
    {
        var parent = new GameObject("shelf").transform;
        parent.position = new Vector3(3, 0, -2);
        parent.rotation = MathEx.Euler(0, 40, 10);
        parent.localScale = new Vector3(2, 1, 0.5f);
        var t = new GameObject("box").transform;
        t.SetParent(parent, false);
        t.localPosition = new Vector3(0.5f, 1, 0.25f);
        t.localRotation = MathEx.Euler(5, -30, 0);
        t.localScale = new Vector3(1, 1.5f, 0.75f);
        return t;
    }

    /// <summary>
    /// Builds the same motion by either route. Single-axis cases take end.X, 0.7, whichever axis
    /// they move, and rotations take end × 60, which is (42, -90, 135) degrees. Both switches must
    /// use the same inputs for a case, and their last arm stands for ScaleZ.
    /// </summary>
    private static Tween Build(Transform t, Shortcut shortcut, Vector3 end, bool byShortcut)
    {
        const float D = 0.5f;
        if (byShortcut)
        {
            return shortcut switch
            {
                Shortcut.Move => t.MoveTo(end, D),
                Shortcut.LocalMove => t.LocalMoveTo(end, D),
                Shortcut.LocalMoveX => t.LocalMoveXTo(end.X, D),
                Shortcut.LocalMoveY => t.LocalMoveYTo(end.X, D),
                Shortcut.LocalMoveZ => t.LocalMoveZTo(end.X, D),
                Shortcut.Rotate => t.RotateTo(end * 60f, D),
                Shortcut.LocalRotate => t.LocalRotateTo(end * 60f, D),
                Shortcut.Scale => t.ScaleTo(end, D),
                Shortcut.ScaleX => t.ScaleXTo(end.X, D),
                Shortcut.ScaleY => t.ScaleYTo(end.X, D),
                _ => t.ScaleZTo(end.X, D),
            };
        }
        // The single-axis setters read the current vector on each write and replace one component,
        // so the other two keep whatever they hold at that moment. Rotations are converted from
        // Euler angles here, since this route interpolates quaternions, while the shortcuts take
        // the angles themselves.
        return shortcut switch
        {
            Shortcut.Move => Tweens.To(() => t.position, v => t.position = v, end, D),
            Shortcut.LocalMove => Tweens.To(() => t.localPosition, v => t.localPosition = v, end, D),
            Shortcut.LocalMoveX => Tweens.To(() => t.localPosition.X, v => t.localPosition = t.localPosition with { X = v }, end.X, D),
            Shortcut.LocalMoveY => Tweens.To(() => t.localPosition.Y, v => t.localPosition = t.localPosition with { Y = v }, end.X, D),
            Shortcut.LocalMoveZ => Tweens.To(() => t.localPosition.Z, v => t.localPosition = t.localPosition with { Z = v }, end.X, D),
            Shortcut.Rotate => Tweens.To(() => t.rotation, v => t.rotation = v, MathEx.Euler(end * 60f), D),
            Shortcut.LocalRotate => Tweens.To(() => t.localRotation, v => t.localRotation = v, MathEx.Euler(end * 60f), D),
            Shortcut.Scale => Tweens.To(() => t.localScale, v => t.localScale = v, end, D),
            Shortcut.ScaleX => Tweens.To(() => t.localScale.X, v => t.localScale = t.localScale with { X = v }, end.X, D),
            Shortcut.ScaleY => Tweens.To(() => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, end.X, D),
            _ => Tweens.To(() => t.localScale.Z, v => t.localScale = t.localScale with { Z = v }, end.X, D),
        };
    }
}
