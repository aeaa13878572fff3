/*
 * Drives a tween component through a fresh runtime: a helper builds an object that grows in scale,
 * and the tests step frames by hand, reading its scale and playing flag. The component begins
 * playing from its start hook during the first step, so its settings have to be in place before
 * that step.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening; // not ".Tweens": that would hide the Tweens class

public class TweenAnimationTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Linear growth from scale 1 to 2 over 0.5 s after a 0.1 s delay: one pass is over at 0.6 s,
    /// and the scale is 1.5 at 0.35 s.
    /// </summary>
    private static TweenAnimation Shelf(bool autoPlay, int loops = 1)
    {
        var go = new GameObject("shelf");
        var anim = go.AddComponent<TweenAnimation>();
        anim.kind = TweenAnimationKind.Scale;
        anim.endValue = new Vector3(2, 2, 2);
        anim.duration = 0.5f;
        anim.delay = 0.1f;
        anim.ease = Ease.Linear;
        anim.loops = loops;
        anim.autoPlay = autoPlay;
        return anim;
    }

    [Fact]
    public void An_authored_animation_plays_on_start_and_restarts_from_its_beginning()
    {
        var rt = Runtime.Create(1);
        var anim = Shelf(autoPlay: true);
        var t = anim.transform;
        rt.Step(Dt); // start hook: plays, waiting out its delay
        Assert.True(anim.IsPlaying);
        Assert.Equal(Vector3.One, t.localScale);

        rt.RunFor(0.7f, Dt);
        Assert.False(anim.IsPlaying);
        Assert.Equal(new Vector3(2, 2, 2), t.localScale);

        anim.Restart();
        Assert.True(anim.IsPlaying);
        Assert.Equal(Vector3.One, t.localScale); // back at the beginning at once
        rt.RunFor(0.35f, Dt);                   // 0.1 s delay, then half way
        Assert.Equal(1.5f, t.localScale.X, 2);

        anim.Restart(); // restarting while playing goes back to the beginning too
        // This covers the new delay alone, so the scale still reads 1; had the restart not
        // rewound, it would be past 1.5 by now.
        rt.RunFor(0.1f, Dt);
        Assert.Equal(1f, t.localScale.X, 2);
    }

    [Fact]
    public void An_animation_without_autoplay_waits_and_one_that_loops_for_ever_keeps_playing_until_destroyed()
    {
        var rt = Runtime.Create(1);
        var idle = Shelf(autoPlay: false);
        var forever = Shelf(autoPlay: true, loops: -1);
        rt.RunFor(3f, Dt);

        Assert.False(idle.IsPlaying);
        Assert.Equal(Vector3.One, idle.transform.localScale);
        Assert.True(forever.IsPlaying);

        // Taken before the destroy, so the kill can be read from the tween itself after its object
        // is gone.
        var tween = forever.CurrentTween!;
        EngineObject.Destroy(forever.gameObject);
        rt.Step(Dt);
        Assert.True(tween.IsKilled);
    }
}
