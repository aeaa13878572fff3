/*
 * Tests the GameTask waits against the frame loop: the frame and phase in which each one resumes,
 * the order of many delays, cancellation, forgotten tasks and work finished on another thread.
 * Nothing resumes by itself. A test creates a Runtime, starts a local async method that notes
 * where it wakes, and advances the loop with Step or RunFrames, after which the notes are
 * compared. The Runtime has to be created before the first await, so that the await resumes
 * through the loop.
 */
using Engine;

namespace Engine.Tests.Tasks;

public class GameTaskTests
{
    /// <summary>
    /// A tenth of a second makes frame n fall at n x 0.1 s when time is unscaled, so the expected
    /// frames can be worked out by hand.
    /// </summary>
    private const float Dt = 0.1f;

    public enum WaitKind { Delay0, DelayRealtime0, NextFrame, Yield, EndOfFrame }

    /// <summary>
    /// Yield takes no token, so one passed with that kind has no effect.
    /// </summary>
    private static Task Make(WaitKind kind, CancellationToken token = default) => kind switch
    {
        WaitKind.Delay0 => GameTask.Delay(0f, token),
        WaitKind.DelayRealtime0 => GameTask.DelayRealtime(0f, token),
        WaitKind.NextFrame => GameTask.NextFrame(token),
        WaitKind.Yield => GameTask.Yield(),
        _ => GameTask.EndOfFrame(token),
    };

    /// <summary>Starts a wait in <paramref name="startPhase"/> of frame 1 and reports where it resumed.</summary>
    [Theory]
    [InlineData(WaitKind.Delay0, FramePhase.Navigation, 2, FramePhase.Tasks)]
    [InlineData(WaitKind.Delay0, FramePhase.Tasks, 2, FramePhase.Tasks)]
    [InlineData(WaitKind.Delay0, FramePhase.Render, 2, FramePhase.Tasks)]
    [InlineData(WaitKind.DelayRealtime0, FramePhase.Navigation, 2, FramePhase.Tasks)]
    [InlineData(WaitKind.NextFrame, FramePhase.Navigation, 2, FramePhase.Tasks)]
    [InlineData(WaitKind.Yield, FramePhase.Navigation, 1, FramePhase.Tasks)]
    [InlineData(WaitKind.Yield, FramePhase.Tasks, 2, FramePhase.Tasks)]
    [InlineData(WaitKind.EndOfFrame, FramePhase.Navigation, 1, FramePhase.EndOfFrame)]
    [InlineData(WaitKind.EndOfFrame, FramePhase.Render, 1, FramePhase.EndOfFrame)]
    [InlineData(WaitKind.EndOfFrame, FramePhase.EndOfFrame, 2, FramePhase.EndOfFrame)]
    public void Waits_resume_in_their_phase_and_never_inside_the_call(WaitKind kind, FramePhase startPhase, int frame, FramePhase phase)
    {
        var rt = Runtime.Create(1);
        // The result is not needed; the loop service is asked for here so that it comes before the
        // handler added below. A wait begun by that handler in the Tasks phase is then expected in
        // frame 2.
        rt.GetService<TaskLoop>();
        (int Frame, FramePhase? Phase)? resumed = null;
        Task? waiting = null;

        async Task Wait()
        {
            await Make(kind);
            resumed = (Time.frameCount, rt.CurrentPhase);
        }

        rt.AddPhaseHandler(startPhase, () =>
        {
            // The handler is called in each of the three frames, but only one wait is wanted.
            if (Time.frameCount != 1) return;
            waiting = Wait();
            // Even a delay of 0 must still be pending when the call returns, so code after a call
            // can count on the continuation not having run.
            Assert.False(waiting.IsCompleted);
        });
        rt.RunFrames(3, Dt);

        // Checked first, because a wait that never resumed would leave the noted frame and phase
        // null.
        Assert.True(waiting!.IsCompletedSuccessfully);
        Assert.Equal((frame, phase), resumed!.Value);
    }

    [Fact]
    public void End_of_frame_runs_after_render_of_the_same_frame_and_then_of_the_next()
    {
        var rt = Runtime.Create(1);
        var log = new List<string>();
        rt.AddPhaseHandler(FramePhase.Render, () => log.Add($"render {Time.frameCount}"));

        async Task TwoEnds()
        {
            await GameTask.EndOfFrame();
            log.Add($"end {Time.frameCount}");
            // Awaited from inside the end-of-frame phase of frame 1, so it has to wait for frame
            // 2; resuming in the same phase would log end 1 twice.
            await GameTask.EndOfFrame();
            log.Add($"end {Time.frameCount}");
        }

        rt.AddPhaseHandler(FramePhase.Navigation, () =>
        {
            if (Time.frameCount == 1) TwoEnds().Forget();
        });
        rt.RunFrames(3, Dt);

        Assert.Equal(new[] { "render 1", "end 1", "render 2", "end 2", "render 3" }, log);
    }

    /// <summary>
    /// A scaled delay gains 0.1 x timeScale per frame: at 0.5 that is 0.05, so 1 s takes 20 frames,
    /// and at 2 it takes 5. A realtime delay ignores the scale: 1 s takes 10 frames, and it moves
    /// on even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.25f, 3)]  // first frame whose accumulated time reaches the duration
    [InlineData(1f, false, 0.3f, 3)]   // 3 x 0.1f must reach 0.3f despite float rounding
    [InlineData(0.5f, false, 1f, 20)]
    [InlineData(0.5f, true, 1f, 10)]
    [InlineData(2f, false, 1f, 5)]
    [InlineData(0f, true, 0.2f, 2)]
    public void Delays_count_scaled_or_real_time(float timeScale, bool realtime, float seconds, int frames)
    {
        var rt = Runtime.Create(1);
        Time.timeScale = timeScale;
        // Stays at -1 if the wait never resumes, which no expected frame equals.
        int resumedAt = -1;

        async Task Wait()
        {
            await (realtime ? GameTask.DelayRealtime(seconds) : GameTask.Delay(seconds));
            resumedAt = Time.frameCount;
        }

        Wait().Forget();
        // The five spare frames let a late wait still note its frame, so a failure shows how late
        // it was.
        rt.RunFrames(frames + 5, Dt);

        Assert.Equal(frames, resumedAt);
    }

    [Fact]
    public void Many_delays_resume_at_their_first_frame_in_the_order_they_were_made()
    {
        // ties, waits made while others resume, and many coming due in one frame
        var rt = Runtime.Create(1);
        // A fixed seed gives the same delays in each run.
        var random = new Random(11);
        var resumed = new List<(int Frame, int Made, int MadeIn, double Time, double Before, double Due)>();
        int made = 0;

        // Makes again + 1 delays one after the other, noting for each its number, the frame it was
        // made in, its due time, and the clock at and just before the frame that resumed it.
        async Task Wait(float seconds, int again)
        {
            while (true)
            {
                int order = made++, madeIn = Time.frameCount;
                double due = Time.timeAsDouble + seconds;
                await GameTask.Delay(seconds);
                resumed.Add((Time.frameCount, order, madeIn, Time.timeAsDouble, Time.timeAsDouble - Time.deltaTime, due));
                if (again-- == 0) return;
                // Eighths of a second from 0 to 0.875 mostly fall between the 0.1 s frames, unlike
                // the first delays, and the zeros test a wait made while others resume.
                seconds = random.Next(0, 8) * 0.125f;
            }
        }

        // i % 3 gives 100 tasks each with one, two and three delays: 100 + 200 + 300 = 600
        // results. The longest chain, 1.9 + 0.875 + 0.875 s, ends well within the 6 s run.
        for (int i = 0; i < 300; i++) Wait(random.Next(0, 20) * 0.1f, i % 3).Forget();
        rt.RunFrames(60, Dt);

        Assert.Equal(600, resumed.Count);
        for (int i = 0; i < resumed.Count; i++)
        {
            var r = resumed[i];
            // A wait may resume neither in the frame that made it nor before its due time; 1e-6
            // covers rounding in the summed clock.
            Assert.True(r.Frame > r.MadeIn && r.Time + 1e-6 >= r.Due, $"{r} resumed early");
            // On time means the first possible frame, or one whose preceding clock value was still
            // short of the due time.
            Assert.True(r.Frame == r.MadeIn + 1 || r.Before + 1e-6 < r.Due, $"{r} resumed late");
            if (i == 0) continue;
            var p = resumed[i - 1];
            // Frames may only rise along the list, and within one frame the earlier made wait goes
            // first, whatever their due times.
            Assert.True(p.Frame < r.Frame || (p.Frame == r.Frame && p.Made < r.Made), $"{p} before {r}");
        }
    }

    public enum CancelKind { Delay, DelayRealtime, NextFrame, EndOfFrame, WaitUntil, Attached }

    /// <summary>A wait that would not end by itself for a while: only the token can end it soon.</summary>
    private static Task Cancellable(CancelKind kind, CancellationToken token, Task inner) => kind switch
    {
        CancelKind.Delay => GameTask.Delay(10f, token),
        CancelKind.DelayRealtime => GameTask.DelayRealtime(10f, token),
        CancelKind.NextFrame => GameTask.NextFrame(token),
        CancelKind.EndOfFrame => GameTask.EndOfFrame(token),
        CancelKind.WaitUntil => GameTask.WaitUntil(() => false, token),
        _ => inner.AttachExternalCancellation(token),
    };

    [Theory]
    [InlineData(CancelKind.Delay)]
    [InlineData(CancelKind.DelayRealtime)]
    [InlineData(CancelKind.NextFrame)]
    [InlineData(CancelKind.EndOfFrame)]
    [InlineData(CancelKind.WaitUntil)]
    [InlineData(CancelKind.Attached)]
    public void A_cancelled_wait_throws_at_its_await_in_the_next_tasks_phase(CancelKind kind)
    {
        var rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        // Never completed, so in the Attached case only the token can end the wait.
        var inner = new TaskCompletionSource();
        string? outcome = null;

        async Task Wait()
        {
            try
            {
                await Cancellable(kind, cts.Token, inner.Task);
                outcome = "completed";
            }
            catch (OperationCanceledException)
            {
                outcome = $"cancelled in frame {Time.frameCount}, {rt.CurrentPhase}";
            }
        }

        // Puts the wait and the cancellation between frames 1 and 2, so the next Tasks phase is
        // that of frame 2.
        rt.Step(Dt);
        Wait().Forget();
        cts.Cancel();
        Assert.Null(outcome); // cancelling does not resume anything inside the call
        rt.RunFrames(2, Dt);

        // The same for each kind: an end-of-frame wait does not hold the exception back until its
        // own phase, and a next-frame wait due in this very phase is cancelled rather than
        // completed.
        Assert.Equal("cancelled in frame 2, Tasks", outcome);
        Assert.False(inner.Task.IsCompleted); // an attached cancellation leaves the inner task alone
    }

    [Theory]
    [InlineData(CancelKind.Delay)]
    [InlineData(CancelKind.NextFrame)]
    [InlineData(CancelKind.EndOfFrame)]
    [InlineData(CancelKind.WaitUntil)]
    public void A_wait_made_with_a_token_already_cancelled_never_resumes_normally(CancelKind kind)
    {
        // made after the Tasks phase: an end-of-frame wait comes up before the cancellations are next taken in
        var rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        cts.Cancel();
        string? outcome = null;

        async Task Wait()
        {
            try
            {
                // The completed inner task is only a filler argument, as the Attached kind is not
                // among the cases here.
                await Cancellable(kind, cts.Token, Task.CompletedTask);
                outcome = "completed";
            }
            catch (OperationCanceledException e) when (e.CancellationToken == cts.Token)
            {
                outcome = "cancelled";
            }
        }

        bool made = false;
        // Starts as text so that the null expected later proves two things: the handler ran, and
        // the wait had not ended when Wait returned.
        string? insideTheCall = "not made";
        rt.AddPhaseHandler(FramePhase.Render, () =>
        {
            if (made) return;
            made = true;
            Wait().Forget();
            insideTheCall = outcome;
        });
        rt.RunFrames(3, Dt);

        Assert.Null(insideTheCall);
        Assert.Equal("cancelled", outcome);
    }

    [Fact]
    public void A_forgotten_task_runs_synchronously_up_to_its_first_pending_wait()
    {
        var rt = Runtime.Create(1);
        var log = new List<string>();

        async Task Inner()
        {
            log.Add("inner");
            await GameTask.NextFrame();
            log.Add("inner resumed");
        }

        async Task Outer()
        {
            log.Add("outer");
            await Inner();
            log.Add("outer resumed");
        }

        Outer().Forget();
        // No frame has run yet: both methods went straight through to the NextFrame wait inside
        // the call itself.
        Assert.Equal(new[] { "outer", "inner" }, log);

        // One step is enough for both, as Outer goes on in the same frame in which Inner ends.
        rt.Step(Dt);
        Assert.Equal(new[] { "outer", "inner", "inner resumed", "outer resumed" }, log);
    }

    [Fact]
    public void A_faulted_forgotten_task_is_logged_as_a_warning_and_the_loop_goes_on()
    {
        var rt = Runtime.Create(1);
        var sink = new MemoryLogSink();
        Debug.AddSink(sink);
        try
        {
            using var cts = new CancellationTokenSource();
            int beats = 0;

            async Task Boom()
            {
                // Waiting first makes the exception come up while the loop is running tasks, not
                // inside the call below.
                await GameTask.NextFrame();
                throw new InvalidOperationException("shelf exploded");
            }

            async Task Cancelled()
            {
                // Ends by cancellation, which must not be logged: the single line expected below
                // belongs to Boom.
                await GameTask.Delay(5f, cts.Token);
            }

            async Task Heartbeat()
            {
                while (true)
                {
                    await GameTask.NextFrame();
                    beats++;
                }
            }

            Boom().Forget();
            Cancelled().Forget();
            Heartbeat().Forget();
            cts.Cancel();
            rt.RunFrames(4, Dt);

            // One beat per frame, including the frame in which Boom failed.
            Assert.Equal(4, beats);
            var line = Assert.Single(sink.Lines);
            Assert.Equal(LogLevel.Warning, line.Level);
            Assert.Contains("shelf exploded", line.Message);
        }
        finally
        {
            // Sinks are registered on the static Debug class, so this one would go on receiving
            // lines after a failed check if it were not removed here.
            Debug.RemoveSink(sink);
        }
    }

    [Fact]
    public void An_await_of_work_finished_on_another_thread_resumes_on_the_loop_thread_in_the_tasks_phase()
    {
        var rt = Runtime.Create(1);
        rt.GetService<TaskLoop>();
        int loopThread = Environment.CurrentManagedThreadId;
        var fromOutside = new TaskCompletionSource();
        (int Thread, FramePhase? Phase)? resumed = null;

        async Task Wait()
        {
            await fromOutside.Task;
            resumed = (Environment.CurrentManagedThreadId, rt.CurrentPhase);
        }

        // Started on the test's thread, where the await captures the loop's context; that is what
        // brings the continuation back from the worker.
        var waiting = Wait();
        var worker = new Thread(() => fromOutside.SetResult());
        worker.Start();
        // After Join the result is surely set, so the null check shows that the continuation was
        // queued for the loop and not run on the worker.
        worker.Join();
        Assert.Null(resumed);

        rt.Step(Dt);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal((loopThread, FramePhase.Tasks), resumed!.Value);
    }

    [Fact]
    public void Wait_until_tests_from_the_next_tasks_phase_and_when_all_resumes_with_the_last()
    {
        var rt = Runtime.Create(1);
        bool open = true;
        int tests = 0;
        int untilAt = -1, allAt = -1;

        async Task Until()
        {
            // Tested once in each of frames 1, 2 and 3, the last giving true, so the counter ends
            // at 3; the call itself does not test it, as the zero checked below shows.
            await GameTask.WaitUntil(() => { tests++; return open && Time.frameCount >= 3; });
            untilAt = Time.frameCount;
        }

        async Task All()
        {
            // The parts end in frames 2, 5 and 1, and the whole resumes with the latest, in frame
            // 5.
            await GameTask.WhenAll(GameTask.Delay(0.2f), GameTask.Delay(0.5f), GameTask.NextFrame());
            allAt = Time.frameCount;
        }

        Until().Forget();
        All().Forget();
        Assert.Equal(0, tests);
        rt.RunFrames(8, Dt);

        Assert.Equal(3, tests);
        Assert.Equal(3, untilAt);
        Assert.Equal(5, allAt);
    }
}
