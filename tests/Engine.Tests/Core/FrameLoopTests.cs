/*
 * Checks what one runtime step does: the order of phases and hooks, the number of physics steps,
 * the clocks, and how throwing hooks are handled. The tests count or log through phase handlers
 * and through Recorder.Observer, then call Step or RunFrames with chosen frame lengths. Time is
 * read statically and reflects the current runtime, so values must be read inside the hook or
 * phase whose view is being tested.
 */
namespace Engine.Tests.Core;

public class FrameLoopTests : EngineTest
{
    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        // The Awake line is logged here, before the frame begins, which is why it comes first in
        // the expected list.
        Make("hooked");
        // Handlers go on every value of the enum, so adding a phase changes the logged list and
        // this test must be updated with it.
        foreach (var phase in Enum.GetValues<FramePhase>())
            Rt.AddPhaseHandler(phase, () => HookLog.Add($"phase {phase}"));

        // A frame of 0.02 owes exactly one physics step, so the FixedStep phase is logged once.
        Rt.Step(0.02f);

        Assert.Equal(new[]
        {
            "Awake hooked", "phase Input", "Start hooked", "phase Start", "phase FixedStep", "Update hooked", "phase Update",
            "phase Navigation", "phase Tasks", "phase Tweens", "phase Cameras", "phase Render", "phase EndOfFrame",
        }, HookLog.Lines);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_input_phase_handler_sees_the_frames_keys_whichever_was_created_first(bool handlerFirst)
    {
        var held = new List<bool>();
        // Wrapped in a local function so that the handler can be registered either before or after
        // the input system is first requested.
        void Watch() => Rt.AddPhaseHandler(FramePhase.Input, () => held.Add(Engine.Input.GetKey(KeyCode.A)));
        if (handlerFirst) Watch();
        var input = Rt.GetService<InputSystem>();
        if (!handlerFirst) Watch();

        // The key is set before the step and must be seen in that same frame; a handler reading
        // the previous snapshot would record false, then true.
        input.Manual[KeyCode.A] = true;
        Rt.Step(0.02f);
        input.Manual[KeyCode.A] = false;
        Rt.Step(0.02f);

        // the snapshot of the frame, not the one before
        Assert.Equal(new[] { true, false }, held);
    }

    /// <summary>
    /// With a step length of 0.02, three frames of 0.01 owe 0.01, then 0.02, which runs one step,
    /// then 0.01 again: one step in all. A frame of 0.25 owes twelve steps and stops at five.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 50)]  // 50 steps a second
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.05f, 2, 5)]       // 2, then 3 with the carried remainder
    [InlineData(0.01f, 3, 1)]
    [InlineData(0.25f, 1, 5)]       // capped
    public void Physics_steps_are_fixed_and_follow_game_time(float dt, int frames, int expectedSteps)
    {
        int steps = 0;
        Rt.AddPhaseHandler(FramePhase.FixedStep, () => steps++);

        Rt.RunFrames(frames, dt);

        Assert.Equal(expectedSteps, steps);
    }

    [Fact]
    public void At_most_five_steps_run_in_a_frame_and_the_rest_of_the_debt_is_dropped()
    {
        var steps = new List<int>();
        int current = 0;
        Rt.AddPhaseHandler(FramePhase.FixedStep, () => current++);
        // The first frame owes 50 steps and runs five. If the other 45 were carried over, the next
        // two frames would run five each instead of one.
        foreach (var dt in new[] { 1f, 0.02f, 0.02f })
        {
            current = 0;
            Rt.Step(dt);
            steps.Add(current);
        }

        Assert.Equal(new[] { 5, 1, 1 }, steps);
    }

    [Fact]
    public void Inside_a_physics_step_delta_time_is_the_step_length()
    {
        var inStep = new List<float>();
        float inUpdate = 0;
        Rt.AddPhaseHandler(FramePhase.FixedStep, () => inStep.Add(Time.deltaTime));
        Make("hooked");
        // Update runs after the physics steps, so this reading shows that delta time has gone back
        // from the step length to the frame's game time.
        Recorder.Observer = (_, hook) => { if (hook == "Update") inUpdate = Time.deltaTime; };
        Time.timeScale = 0.5f;

        Rt.Step(0.1f); // 0.05 s of game time: two steps

        Assert.Equal(new[] { 0.02f, 0.02f }, inStep);
        Assert.Equal(0.05f, inUpdate, 6);
        // The unscaled value ignores timeScale and stays at the 0.1 passed to Step.
        Assert.Equal(0.1f, Time.unscaledDeltaTime, 6);
        Assert.Equal(0.02f, Time.fixedDeltaTime);
    }

    [Fact]
    public void Delta_time_is_the_current_runtimes_once_another_runtime_is_made()
    {
        Rt.Step(0.1f);
        Assert.Equal(0.1f, Time.deltaTime, 6);
        var other = Runtime.Create(seed: 3);
        // The new runtime has become the current one and has not stepped yet, so the 0.1 of the
        // first runtime is no longer visible.
        Assert.Equal(0f, Time.deltaTime);
        other.Step(0.04f);
        Assert.Equal(0.04f, Time.deltaTime, 6);
    }

    [Fact]
    public void Clocks_count_scaled_and_real_time_and_frames()
    {
        // Each call runs ten frames of 0.1. The second ten count half in game time, giving 1 + 0.5
        // = 1.5, while real time reaches 2.
        Rt.RunFor(1f, 0.1f);
        Time.timeScale = 0.5f;
        Rt.RunFor(1f, 0.1f);

        Assert.Equal(20, Time.frameCount);
        Assert.Equal(1.5f, Time.time, 4);
        Assert.Equal(2f, Time.realtimeSinceStartup, 4);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_frame_length_runs_a_frame_of_no_time(float dt)
    {
        Rt.RunFor(1f, 0.1f);

        Rt.Step(dt);

        // The broken frame is counted as the eleventh but adds nothing to the clock.
        Assert.Equal(11, Time.frameCount);
        Assert.Equal(1f, Time.time, 4);
        Assert.Equal(0f, Time.deltaTime);
        // The setters refuse bad values with an exception, where Step accepts a bad length and
        // treats it as zero.
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.timeScale = -1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.fixedDeltaTime = 0f);
    }

    [Fact]
    public void A_throwing_hook_is_logged_and_the_frame_goes_on()
    {
        // With rethrowing off, the exception is logged and collected in HookExceptions, which is
        // what the assertions read.
        Rt.RethrowHookExceptions = false;
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            Make("faulty");
            // Made after the faulty object, so its Update would be missing if the exception ended
            // the pass.
            Make("fine");
            Recorder.Observer = (r, hook) => { if (r.name == "faulty" && hook == "Update") throw new InvalidOperationException("boom"); };

            Rt.Step(1f / 60f);

            Assert.Contains("Update fine", HookLog.Lines);
            var line = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
            Assert.Contains("Update of Recorder on 'faulty'", line.Message);
            Assert.IsType<InvalidOperationException>(Assert.Single(Rt.HookExceptions));
        }
        finally
        {
            // Sinks are registered statically; one left in place would go on receiving messages
            // from later tests.
            Debug.RemoveSink(log);
        }
    }

    /// <summary>Every other frame hook runs once in the frame, wherever the throwing ones stand.</summary>
    [Theory]
    [InlineData("x..")]
    [InlineData(".x.")]
    [InlineData("..x")]
    [InlineData("x.x")]
    [InlineData("xxx")]
    public void Throwing_frame_hooks_are_each_reported_once_and_the_others_run_once(string pattern)
    {
        Rt.RethrowHookExceptions = false;
        var log = new MemoryLogSink();
        Debug.AddSink(log);
        try
        {
            // Each character makes one object in order: "x.x" gives "faulty 0", "fine 1" and
            // "faulty 2".
            for (int i = 0; i < pattern.Length; i++) Make(pattern[i] == 'x' ? $"faulty {i}" : $"fine {i}");
            // The exception carries the object's name, so the collected messages show which hooks
            // threw and in what order.
            Recorder.Observer = (r, hook) => { if (r.name.StartsWith("faulty") && hook == "Update") throw new InvalidOperationException(r.name); };

            Rt.Step(1f / 60f);

            // Single fails both when the hook was skipped and when it ran a second time after a
            // neighbour threw.
            for (int i = 0; i < pattern.Length; i++)
                if (pattern[i] == '.') Assert.Single(HookLog.Lines, l => l == $"Update fine {i}");
            var thrown = Rt.HookExceptions.Select(e => e.Message).ToArray();
            Assert.Equal(Enumerable.Range(0, pattern.Length).Where(i => pattern[i] == 'x').Select(i => $"faulty {i}"), thrown);
        }
        finally
        {
            Debug.RemoveSink(log);
        }
    }
}
