/*
 * Checks how tweens and sequences end or hold when something outside their own timeline acts on
 * them: a complete, kill or pause call, a destroyed target or a throwing callback. The tests build
 * tweens in a fresh runtime, step some frames, act between steps, and often step on to show that
 * nothing more fires. Callbacks write to local logs and counters, which prove both the order and
 * the number of calls. Two tests also register a log sink, and remove it in a finally block
 * because sinks are registered statically and would outlive the test.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening; // not ".Tweens": that would hide the Tweens class

public class TweenControlTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Completing_a_sequence_that_has_not_started_runs_start_callbacks_first_and_ends_inside_the_call()
    {
        var rt = Runtime.Create(1);
        var log = new List<string>();
        float a = 0f, b = 0f;
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 4f, 1f).OnStart(() => log.Add("a start")).OnComplete(() => log.Add("a done")))
            .Append(Tweens.To(() => b, v => b = v, 7f, 1f).WithDelay(0.5f).OnStart(() => log.Add($"b start, a = {a}")).OnComplete(() => log.Add("b done")))
            .WithDelay(2f)
            .WithId("pay")
            .OnStart(() => log.Add("seq start"))
            .OnComplete(() => log.Add("seq done"));
        rt.Step(Dt); // still inside the sequence delay

        // The count is of tweens carrying the id, so the sequence counts as one and its two nested
        // tweens add nothing.
        Assert.Equal(1, Tweens.Complete("pay"));

        // Completing walks the timeline in order instead of jumping all values to the end: b's
        // start callback already sees a at 4, and the sequence's own completion comes last.
        Assert.Equal(new[] { "seq start", "a start", "a done", "b start, a = 4", "b done", "seq done" }, log);
        Assert.Equal((4f, 7f), (a, b));
        Assert.False(Tweens.IsTweening("pay"));
        // Runs past the 4.5 s the whole timeline would have taken, to show that no callback fires
        // a second time.
        rt.RunFor(5f, Dt);
        Assert.Equal(6, log.Count);
    }

    [Fact]
    public void Complete_is_re_entrant_and_each_tween_completes_once()
    {
        var rt = Runtime.Create(1);
        const int id = 42;
        var log = new List<string>();
        // Starts at -1, a count no call returns here, so the later check also proves that the
        // inner call took place.
        int innerCount = -1;

        void Collect(string who)
        {
            log.Add(who);
            // Runs while the outer call is still completing the first sequence. That one no longer
            // counts as active, so this call finds the second alone and returns 1; the outer loop
            // must then skip the second, or it would be logged twice.
            innerCount = Tweens.Complete(id); // what a cash collection does from a payment's completion
        }

        Tweens.Sequence().Join(Tweens.To(() => 0f, _ => { }, 1f, 0.25f)).WithId(id).OnComplete(() => Collect("first"));
        Tweens.Sequence().Join(Tweens.To(() => 0f, _ => { }, 1f, 0.25f)).WithId(id).OnComplete(() => log.Add("second"));
        rt.Step(Dt);

        int outer = Tweens.Complete(id);

        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(1, outer); // the second had already been completed by the inner call
        Assert.Equal(1, innerCount);
        rt.RunFor(1f, Dt);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Kill_stops_where_it_is_without_completion_callbacks()
    {
        var rt = Runtime.Create(1);
        var t = new GameObject("pad").transform;
        int id = t.gameObject.GetInstanceID();
        bool completed = false, nestedCompleted = false;
        var seq = Tweens.Sequence()
            .Join(t.ScaleTo(new Vector3(2, 2, 2), 1f).WithEase(Ease.Linear).OnComplete(() => nestedCompleted = true))
            .WithId(id)
            .OnComplete(() => completed = true);
        // Half of a 1 s linear growth from 1 to 2, so the scale stands near 1.5; the range checked
        // below leaves room for a frame or so of timing.
        rt.RunFor(0.5f, Dt);

        Assert.Equal(1, Tweens.Kill(id));
        var scaleAtKill = t.localScale;
        rt.RunFor(1f, Dt);

        // The kill reaches inside the sequence: the nested tween's completion is not called
        // either.
        Assert.False(completed || nestedCompleted);
        Assert.True(seq.IsKilled);
        Assert.Equal(scaleAtKill, t.localScale);
        Assert.InRange(scaleAtKill.X, 1.4f, 1.6f);
        Assert.False(Tweens.IsTweening(id));
    }

    [Fact]
    public void Ids_are_any_key_compared_by_equals_and_may_be_shared()
    {
        var rt = Runtime.Create(1);
        int done5 = 0, doneText = 0, doneComposed = 0;
        // The number 5 is shared by a tween and a sequence, while the text "5" is a different key.
        // Killing by the number therefore returns 2 and leaves the text one running.
        Tweens.To(() => 0f, _ => { }, 1f, 1f).WithId(5).OnComplete(() => done5++);
        Tweens.Sequence().AppendInterval(1f).WithId(5).OnComplete(() => done5++);
        Tweens.To(() => 0f, _ => { }, 1f, 1f).WithId("5").OnComplete(() => doneText++);
        // Formatting builds the string at run time, so it is not the same instance as the literal
        // used for the lookup; comparing ids by reference would miss it.
        Tweens.To(() => 0f, _ => { }, 1f, 1f).WithId(string.Format("{0}_{1}", 12, "hud_timer")).OnComplete(() => doneComposed++);
        rt.Step(Dt);

        Assert.True(Tweens.IsTweening(5));
        Assert.True(Tweens.IsTweening("12_hud_timer")); // another string instance with the same text
        Assert.Equal(2, Tweens.Kill(5));
        Assert.False(Tweens.IsTweening(5));
        Assert.True(Tweens.IsTweening("5"));
        Assert.Equal(1, Tweens.Complete("12_hud_timer"));

        rt.RunFor(2f, Dt);
        // The two killed ones never complete, the text "5" runs out by itself, and the composed id
        // was completed by the call.
        Assert.Equal((0, 1, 1), (done5, doneText, doneComposed));
        Assert.Equal(0, Tweens.Manager.ActiveCount);
    }

    [Fact]
    public void A_tween_whose_target_is_destroyed_is_killed_silently()
    {
        var rt = Runtime.Create(1);
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            var cash = new GameObject("cash").transform;
            var other = new GameObject("other").transform;
            int completions = 0;
            var alone = cash.MoveTo(new Vector3(0, 2, 0), 0.5f).OnComplete(() => completions++);
            // Only the second member animates the doomed object, yet the whole sequence has to die
            // with it, including the member that scales an object still alive.
            var seq = Tweens.Sequence()
                .Join(other.ScaleTo(Vector3.Zero, 0.5f).OnComplete(() => completions++))
                .Join(cash.LocalRotateTo(new Vector3(0, 0, -180), 0.5f))
                .OnComplete(() => completions++);
            float field = 0f;
            // A getter and setter tween has no object of its own to watch; naming a target ties
            // its life to that object.
            var valueOnly = Tweens.To(() => field, v => field = v, 1f, 0.5f).WithTarget(cash.gameObject).OnComplete(() => completions++);
            rt.RunFor(0.2f, Dt);

            EngineObject.Destroy(cash.gameObject);
            rt.RunFor(1f, Dt);

            Assert.Equal(0, completions);
            Assert.True(alone.IsKilled && seq.IsKilled && valueOnly.IsKilled);
            Assert.Empty(sink.Lines);
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
    }

    [Fact]
    public void A_tween_whose_callback_throws_is_killed_and_logged_and_the_others_go_on()
    {
        var rt = Runtime.Create(1);
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            float value = 0f;
            // Throws on its first update. It must be killed there, since a tween left running
            // would log the error again each frame and break the single line expected below.
            var bad = Tweens.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("label gone"));
            var good = Tweens.To(() => value, v => value = v, 1f, 0.5f);
            rt.RunFor(1f, Dt);

            Assert.True(bad.IsKilled);
            Assert.True(good.IsComplete);
            Assert.Equal(1f, value);
            var line = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("label gone", line.Message);
        }
        finally
        {
            Debug.RemoveSink(sink);
        }
    }

    [Fact]
    public void Tweens_that_end_early_leave_the_others_playing_in_the_order_they_were_built()
    {
        var rt = Runtime.Create(1);
        var order = new List<string>();
        var tweens = new Dictionary<string, Tween>();
        // The loop variable is new in each round, so every callback logs its own name.
        foreach (var name in new[] { "a", "b", "c", "d", "e", "f" })
            tweens[name] = Tweens.To(() => 0f, _ => { }, 1f, 0.5f).OnComplete(() => order.Add(name));
        rt.Step(Dt);

        tweens["b"].Kill();      // between frames
        tweens["e"].Complete();  // ends inside the call
        // Six were built and two ended between frames, leaving a, c, d and f; the count drops
        // without waiting for a step.
        Assert.Equal(4, Tweens.Manager.ActiveCount);
        rt.Step(Dt);
        tweens["a"].Kill();
        // Added right after a removal, so it would show up out of order if the manager put new
        // tweens into freed places.
        var late = Tweens.To(() => 0f, _ => { }, 1f, 0.5f).OnComplete(() => order.Add("late"));
        rt.RunFor(0.6f, Dt);

        // c, d and f end in one frame, in the order they were built; the one built later comes after them
        Assert.Equal(new[] { "e", "c", "d", "f", "late" }, order);
        Assert.True(late.IsComplete);
        Assert.Equal(0, Tweens.Manager.ActiveCount);
    }

    [Fact]
    public void A_paused_tween_holds_and_counts_its_time_from_when_it_plays()
    {
        var rt = Runtime.Create(1);
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear).Pause();
        rt.RunFor(0.5f, Dt);
        Assert.Equal(0f, value);
        Assert.False(tween.HasStarted);

        tween.Play();
        rt.RunFor(0.5f, Dt);
        // Half a second was spent paused and half playing, so about 0.5 is due; counting from the
        // build would give 1. The margin is one and a half frames.
        Assert.InRange(value, 0.5f - 1.5f * Dt, 0.5f + 1.5f * Dt); // from the play on, not from the build
        tween.Pause();
        float held = value;
        rt.RunFor(1f, Dt);
        Assert.Equal(held, value);
        Assert.True(tween.IsActive);

        tween.Play();
        // 0.5 s was played before the second pause, so another 0.6 s passes the 1 s duration; the
        // paused second adds nothing.
        rt.RunFor(0.6f, Dt);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }
}
