using Engine;

namespace Engine.Tests.Tasks;

/// <summary>The waits are pooled: a wait reused after it resumed must behave as a new one in every way.</summary>
public class GameWaitTests
{
    private const float Dt = 0.1f;

    public enum Kind { NextFrame, Delay0, Yield, WaitUntil, EndOfFrame }

    private static GameWait Make(Kind kind, CancellationToken token) => kind switch
    {
        Kind.NextFrame => GameTask.NextFrame(token),
        Kind.Delay0 => GameTask.Delay(0f, token),
        Kind.Yield => GameTask.Yield(),
        Kind.WaitUntil => GameTask.WaitUntil(static () => true, token),
        _ => GameTask.EndOfFrame(token),
    };

    [Theory]
    [InlineData(Kind.NextFrame, FramePhase.Tasks)]
    [InlineData(Kind.Delay0, FramePhase.Tasks)]
    [InlineData(Kind.Yield, FramePhase.Tasks)]
    [InlineData(Kind.WaitUntil, FramePhase.Tasks)]
    [InlineData(Kind.EndOfFrame, FramePhase.EndOfFrame)]
    public void A_loop_of_waits_resumes_once_a_frame_in_its_phase_round_after_round(Kind kind, FramePhase phase)
    {
        var rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        var resumed = new List<(int, FramePhase?)>();

        async Task Loop()
        {
            for (int round = 0; round < 4; round++)
            {
                await Make(kind, cts.Token);
                resumed.Add((Time.frameCount, rt.CurrentPhase));
            }
        }

        rt.AddPhaseHandler(FramePhase.Navigation, () =>
        {
            if (Time.frameCount == 1) Loop().Forget();
        });
        rt.RunFrames(6, Dt);

        // the first wait is made before the Tasks phase of frame 1: yield, wait-until and end of frame resume in
        // that frame, the others in the next; every later one is made where the last resumed and resumes a frame on
        int first = kind is Kind.NextFrame or Kind.Delay0 ? 2 : 1;
        Assert.Equal(Enumerable.Range(first, 4).Select(f => (f, (FramePhase?)phase)), resumed);
    }

    [Fact]
    public void A_token_cancelled_after_its_wait_resumed_leaves_alone_the_wait_that_reuses_it()
    {
        var rt = Runtime.Create(1);
        using var first = new CancellationTokenSource();
        string? outcome = null;

        async Task Second()
        {
            try
            {
                await GameTask.NextFrame(); // made right after the first resumed: it gets the first one's wait
                outcome = $"resumed in frame {Time.frameCount}";
            }
            catch (OperationCanceledException)
            {
                outcome = "cancelled";
            }
        }

        async Task First()
        {
            await GameTask.NextFrame(first.Token);
            Second().Forget();
            first.Cancel();
        }

        First().Forget();
        rt.RunFrames(3, Dt);

        Assert.Equal("resumed in frame 2", outcome);
    }

    [Fact]
    public void A_cancelled_delay_whose_time_comes_later_resumes_nothing_then()
    {
        var rt = Runtime.Create(1);
        using var cts = new CancellationTokenSource();
        var log = new List<string>();

        async Task Long()
        {
            await GameTask.Delay(2f);
            log.Add($"long {Time.frameCount}");
        }

        async Task Cancelled()
        {
            try
            {
                await GameTask.Delay(1f, cts.Token);
            }
            catch (OperationCanceledException)
            {
                log.Add($"cancelled {Time.frameCount}");
            }
            Long().Forget(); // the cancelled delay is still queued until its time: this one must not be it
        }

        Cancelled().Forget();
        cts.Cancel();
        rt.RunFrames(25, Dt);

        Assert.Equal(new[] { "cancelled 1", "long 21" }, log);
    }

    [Fact]
    public void A_wait_is_awaited_once()
    {
        var rt = Runtime.Create(1);
        Exception? second = null;

        async Task Twice()
        {
            var wait = GameTask.NextFrame();
            await wait;
            try
            {
                await wait;
            }
            catch (InvalidOperationException e)
            {
                second = e;
            }
        }

        Twice().Forget();
        rt.RunFrames(2, Dt);

        Assert.NotNull(second);
    }
}
