/*
 * Tests async ValueTask methods built with GameMethodBuilder: where their caller resumes, how
 * failures and cancellations reach it, and what attaching a token changes. Walk and Fail are the
 * methods under test, and a local Caller awaits them as an ordinary Task and logs what it sees.
 * Each test stores its Runtime in m_rt before it starts Caller, then drives the frames by hand.
 * Callers start before the first frame, so a wait of n frames ends in frame n.
 */
using System.Runtime.CompilerServices;
using Engine;

namespace Engine.Tests.Tasks;

/// <summary>Game loop methods built from pooled boxes, and the pooled attached cancellation of their results.</summary>
public class GameMethodTests
{
    private const float Dt = 0.1f;

    // made in each test, not in the constructor: the test's awaits must capture the loop's context
    private Runtime m_rt = null!;

    /// <summary>
    /// Read at the moment of logging, so it tells the frame and phase in which the awaiting code
    /// really resumed.
    /// </summary>
    private string Now => $"frame {Time.frameCount}, {m_rt.CurrentPhase}";

    /// <summary>
    /// The attribute selects the pooled builder for this method alone. The log entry is written
    /// before the caller resumes, which lets a test tell the end of the walk from the caller's next
    /// step.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    private static async ValueTask Walk(int frames, bool endOfFrame, List<string> log, string name)
    {
        for (int i = 0; i < frames; i++)
        {
            if (endOfFrame) await GameTask.EndOfFrame();
            else await GameTask.NextFrame();
        }
        log.Add($"{name} ended");
    }

    /// <summary>
    /// With beforeWaiting the error is thrown while the call is still running, yet an async method
    /// keeps it in the returned ValueTask, so both cases surface at the await.
    /// </summary>
    [AsyncMethodBuilder(typeof(GameMethodBuilder))]
    private static async ValueTask Fail(bool beforeWaiting, Exception error)
    {
        if (!beforeWaiting) await GameTask.NextFrame();
        throw error;
    }

    [Theory]
    [InlineData(false, "frame 2, Tasks")]
    [InlineData(true, "frame 2, EndOfFrame")]
    public void The_caller_goes_on_where_the_method_ended_in_the_same_phase(bool endOfFrame, string expected)
    {
        m_rt = Runtime.Create(1);
        var log = new List<string>();

        async Task Caller()
        {
            for (int call = 0; call < 3; call++)
            {
                await Walk(2, endOfFrame, log, $"walk {call}"); // the second and third calls reuse the first one's box
                log.Add($"caller at {Now}");
            }
        }

        Caller().Forget();
        // Three walks of two frames end in frames 2, 4 and 6, so 8 frames leave room; each adds
        // two log lines, hence six.
        m_rt.RunFrames(8, Dt);

        Assert.Equal(6, log.Count);
        Assert.Equal("walk 0 ended", log[0]);
        Assert.Equal($"caller at {expected}", log[1]);
        Assert.Equal("walk 2 ended", log[4]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failure_comes_out_at_the_callers_await_and_a_cancellation_reads_as_cancelled(bool beforeWaiting)
    {
        m_rt = Runtime.Create(1);
        var boom = new InvalidOperationException("boom");
        Exception? caught = null;

        async Task Caller()
        {
            try
            {
                await Fail(beforeWaiting, boom);
            }
            catch (Exception e)
            {
                caught = e;
            }
        }

        Caller().Forget();
        var cancelled = Fail(beforeWaiting, new OperationCanceledException());
        m_rt.RunFrames(2, Dt);

        Assert.Same(boom, caught);
        // An OperationCanceledException thrown inside the method gives a cancelled result, not a
        // faulted one.
        Assert.True(cancelled.IsCanceled);
    }

    [Fact]
    public void An_attached_cancellation_throws_in_the_next_tasks_phase_and_the_method_goes_on_to_its_end()
    {
        m_rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        var log = new List<string>();

        async Task Caller()
        {
            try
            {
                await Walk(3, false, log, "walk").AttachExternalCancellation(cts.Token);
                log.Add("completed");
            }
            catch (OperationCanceledException)
            {
                log.Add($"cancelled at {Now}");
            }
        }

        Caller().Forget();
        m_rt.Step(Dt);
        // Cancelled between frames 1 and 2, so the caller gets the exception in frame 2 while the
        // walk still has a frame to go and logs its end in frame 3.
        cts.Cancel();
        m_rt.RunFrames(4, Dt);

        Assert.Equal(new[] { "cancelled at frame 2, Tasks", "walk ended" }, log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attached_method_that_ends_first_resumes_its_caller_where_it_ended(bool cancellable)
    {
        m_rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        var log = new List<string>();

        async Task Caller()
        {
            // A default token can never be cancelled; attaching it must not change where the
            // caller resumes.
            await Walk(1, true, log, "walk").AttachExternalCancellation(cancellable ? cts.Token : default);
            log.Add($"caller at {Now}");
            await Fail(false, new InvalidOperationException("late")).AttachExternalCancellation(cts.Token);
        }

        // Kept rather than forgotten, so that the late failure can be read from the task's
        // Exception.
        var caller = Caller();
        m_rt.RunFrames(3, Dt);

        Assert.Equal(new[] { "walk ended", "caller at frame 1, EndOfFrame" }, log);
        Assert.Equal("late", caller.Exception?.InnerException?.Message);
    }

    [Fact]
    public void A_method_that_ends_after_its_attached_cancellation_leaves_alone_the_wait_that_reuses_it()
    {
        m_rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        var log = new List<string>();

        async Task Caller()
        {
            try
            {
                await Walk(2, false, log, "walk").AttachExternalCancellation(cts.Token);
            }
            catch (OperationCanceledException)
            {
                log.Add($"cancelled at {Now}");
            }
            // made while the walk still runs, and still pending when it ends
            await GameTask.Delay(0.5f);
            log.Add($"delay resumed at {Now}");
        }

        Caller().Forget();
        cts.Cancel();
        m_rt.RunFrames(8, Dt);

        // The delay is made in frame 1 at 0.1 s and is due at 0.6 s, in frame 6. The walk ends in
        // frame 2; if its end reached the wait that reuses the pooled object, the delay would
        // resume there, four frames early.
        Assert.Equal(new[] { "cancelled at frame 1, Tasks", "walk ended", "delay resumed at frame 6, Tasks" }, log);
    }
}
