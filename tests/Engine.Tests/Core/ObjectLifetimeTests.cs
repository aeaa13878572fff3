/*
 * Checks when destroyed objects disappear and what is left of them. Between frames Destroy acts at
 * once, within a frame phase or physics step it waits for the end of that phase or step, and a
 * delay counts game time. The C# reference stays usable as a value after destruction, so the tests
 * ask Absent whether the engine regards it as gone. Hook order is read from HookLog, and code that
 * must run in mid-frame goes into Recorder.Observer or a phase handler.
 */
namespace Engine.Tests.Core;

public class ObjectLifetimeTests : EngineTest
{
    [Fact]
    public void A_destroyed_object_its_components_and_transform_compare_as_absent_and_throw_naming_it()
    {
        var crate = Make("Crate");
        var recorder = crate.GetComponent<Recorder>()!;
        var t = crate.transform;
        Assert.False(Absent(crate));

        EngineObject.Destroy(crate); // between frames there is no phase to wait for

        Assert.True(Absent(crate));
        Assert.True(Absent(recorder));
        Assert.True(Absent(t));
        foreach (var use in new Action[]
        {
            () => _ = crate.transform,
            () => crate.GetComponent<Recorder>(),
            () => _ = t.position,
            () => t.localPosition = default,
            () => _ = recorder.gameObject,
            () => _ = recorder.transform,
            () => crate.SetActive(false),
        })
        {
            // The name has to outlive the object, also when it is reached through the transform or
            // a component, because the message quotes it.
            var e = Assert.Throws<MissingReferenceException>(use);
            Assert.Contains("'Crate'", e.Message);
        }
        Assert.True(crate.Equals(null));
    }

    [Fact]
    public void Collections_still_tell_destroyed_objects_apart()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var list = new List<GameObject> { a, b };
        EngineObject.Destroy(a);
        EngineObject.Destroy(b);

        // Remove finds its item with Equals. Both objects equal null by now, but if they also
        // equalled each other, Remove(b) would take out a, the first entry.
        list.Remove(b);

        Assert.Same(a, Assert.Single(list));
    }

    [Fact]
    public void Destroy_in_a_frame_hook_takes_effect_at_the_end_of_that_phase()
    {
        var victim = Make("victim");
        var killer = Make("killer");
        // Both flags start at the value the asserts reject, so an observer or handler that never
        // runs fails the test.
        bool aliveInSamePhase = false, aliveInNextPhase = true;
        Recorder.Observer = (r, hook) =>
        {
            if (r.name != "killer" || hook != "Update" || Time.frameCount != 2) return;
            EngineObject.Destroy(victim);
            aliveInSamePhase = !Absent(victim) && victim.transform != null;
        };
        Rt.AddPhaseHandler(FramePhase.Navigation, () =>
        {
            if (Time.frameCount == 2) aliveInNextPhase = !Absent(victim);
        });

        Rt.RunFrames(2);

        Assert.True(aliveInSamePhase);
        Assert.False(aliveInNextPhase);
        Assert.Equal("OnDestroy victim", HookLog.Of("victim").Last());
    }

    [Fact]
    public void Destroy_in_a_physics_step_takes_effect_before_the_next_step()
    {
        var victim = Make("victim");
        var seen = new List<bool>();
        Rt.AddPhaseHandler(FramePhase.FixedStep, () =>
        {
            seen.Add(!Absent(victim));
            // In the second step this call receives an object that is already gone.
            EngineObject.Destroy(victim);
        });

        Rt.Step(0.04f); // two steps in one frame

        Assert.Equal(new[] { true, false }, seen);
    }

    [Theory]
    [InlineData(1f, 0.45f, 0.55f)]
    [InlineData(0.5f, 0.9f, 1.1f)] // half speed: twice the real time
    public void A_timed_destroy_waits_game_time(float timeScale, float stillThere, float gone)
    {
        var go = new GameObject("timed");
        Time.timeScale = timeScale;
        // At half speed 0.5 s of game time lasts 0.5 / 0.5 = 1 s of real time, so the checks at
        // 0.9 and 1.1 lie on either side of it.
        EngineObject.Destroy(go, 0.5f);

        Rt.RunFor(stillThere, 0.01f);
        Assert.False(Absent(go));

        Rt.RunFor(gone - stillThere, 0.01f);
        Assert.True(Absent(go));
    }

    [Fact]
    public void Destroying_a_tree_runs_destruction_hooks_children_first_and_only_for_woken_components()
    {
        var root = Make("root");
        var a = Make("a", root);
        var b = Make("b", root);
        var sleeper = Make("sleeper", b, active: false); // never activated: never woke
        var c = Make("c", root);
        // a hook that destroys a sibling at once must neither skip nor repeat anyone's hook
        Recorder.Observer = (r, hook) =>
        {
            // This runs inside a's hook, before the walk over root's children reaches b, so b is
            // already gone when its turn comes.
            if (hook == "OnDestroy" && r.name == "a") EngineObject.DestroyImmediate(b);
        };

        EngineObject.Destroy(root);

        // Sleeper has no line because its Awake never ran, yet it is absent afterwards like the
        // others.
        Assert.Equal(new[] { "OnDestroy a", "OnDestroy b", "OnDestroy c", "OnDestroy root" }, HookLog.Lines.Where(l => l.StartsWith("OnDestroy")));
        Assert.All(new[] { root, a, b, sleeper, c }, go => Assert.True(Absent(go)));
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object()
    {
        var go = Make("holder");
        var recorder = go.GetComponent<Recorder>()!;

        EngineObject.Destroy(recorder);

        Assert.True(Absent(recorder));
        Assert.False(Absent(go));
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Equal("OnDestroy holder", HookLog.Lines.Last());
    }

    [Fact]
    public void Quit_destroys_every_remaining_object_then_runs_the_quit_handlers()
    {
        var level = Make("level");
        var kept = Make("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var sleeping = Make("sleeping", active: false);
        Rt.QuitHandlers.Add(() => HookLog.Add("handler quit"));
        Rt.RunFrames(2);
        // Drops the wake and frame lines so that only what Quit causes is compared.
        HookLog.Clear();

        Rt.Quit();
        Rt.Step(1f / 60f);

        // Kept goes before level although it was made later. The inactive object gives no line,
        // and the handler runs after the destruction hooks.
        Assert.Equal(new[] { "OnDestroy kept", "OnDestroy level", "handler quit" }, HookLog.Lines);
        Assert.All(new[] { level, kept, sleeping }, go => Assert.True(Absent(go)));
        // The Step after Quit must not advance a frame, so the count stays at the 2 from
        // RunFrames.
        Assert.Equal(2, Time.frameCount);
    }

    [Fact]
    public void Destroying_a_transform_is_refused()
    {
        var go = new GameObject("Shelf");
        // The refusal comes as an exception from the call itself, and the transform stays usable
        // because its object still needs it.
        var e = Assert.Throws<InvalidOperationException>(() => EngineObject.Destroy(go.transform));
        Assert.Contains("'Shelf'", e.Message);
        Assert.False(Absent(go.transform));
    }
}
