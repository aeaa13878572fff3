using System.Globalization;
using System.Numerics;
using Engine;

namespace Engine.Tests.Tweening; // not ".Tweens": that would hide the Tweens class

public class SequenceTimingTests
{
    private const float Dt = 0.01f;

    /// <summary>
    /// Each step is "A" (append) or "J" (join), a duration and an optional "+delay"; the expected spans are the
    /// times (from building the sequence) at which each tween started and completed.
    /// </summary>
    [Theory]
    [InlineData("join after append", 0f, "A0.5 A0.3 J0.2+0.1", "0-0.5 0.5-0.8 0.6-0.8")]
    [InlineData("a delayed join moves the reference", 0f, "J0.2 J0.2+0.2 J0.2 J0.2+0.2 J0.2", "0-0.2 0.2-0.4 0.2-0.4 0.4-0.6 0.4-0.6")]
    [InlineData("appended delays wait after the previous end", 0f, "A0.25+0.25 A0.25+1.5", "0.25-0.5 2-2.25")]
    [InlineData("a delayed join inside a joined group", 0f, "J0.25 J1 J0.25+0.75", "0-0.25 0-1 0.75-1")]
    [InlineData("append waits for the longest so far", 0f, "J1 J0.2 A0.1", "0-1 0-0.2 1-1.1")]
    [InlineData("a sequence delay shifts everything", 0.5f, "A0.2 J0.3+0.1 A0.1", "0.5-0.7 0.6-0.9 0.9-1")]
    public void Tweens_start_and_end_where_the_timeline_puts_them(string name, float sequenceDelay, string steps, string expected)
    {
        _ = name;
        var rt = Runtime.Create(1);
        var tokens = steps.Split(' ');
        var values = new float[tokens.Length];
        var starts = new double[tokens.Length];
        var ends = new double[tokens.Length];
        Array.Fill(starts, double.NaN);
        Array.Fill(ends, double.NaN);

        var seq = Tweens.Sequence().WithDelay(sequenceDelay);
        for (int i = 0; i < tokens.Length; i++)
        {
            int k = i;
            var parts = tokens[i][1..].Split('+');
            float duration = float.Parse(parts[0], CultureInfo.InvariantCulture);
            float delay = parts.Length > 1 ? float.Parse(parts[1], CultureInfo.InvariantCulture) : 0f;
            var tween = Tweens.To(() => values[k], v => values[k] = v, 1f, duration)
                .WithDelay(delay)
                .WithEase(Ease.Linear)
                .OnStart(() =>
                {
                    Assert.Equal(0f, values[k]); // untouched until its place in the timeline
                    starts[k] = Time.timeAsDouble;
                })
                .OnComplete(() => ends[k] = Time.timeAsDouble);
            if (tokens[i][0] == 'A') seq.Append(tween);
            else seq.Join(tween);
        }
        rt.RunFor(3f, Dt);

        // callbacks run in the first frame that reaches their time (frame 1 for time 0: the sequence was built before it)
        static double FrameAt(double t) => Math.Max(1, Math.Ceiling(t / Dt - 1e-3)) * Dt;
        var spans = expected.Split(' ').Select(s => s.Split('-').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray()).ToArray();
        for (int i = 0; i < tokens.Length; i++)
        {
            Assert.True(Math.Abs(FrameAt(spans[i][0]) - starts[i]) < 1e-4, $"tween {i} started at {starts[i]}, expected {spans[i][0]}");
            Assert.True(Math.Abs(FrameAt(spans[i][1]) - ends[i]) < 1e-4, $"tween {i} ended at {ends[i]}, expected {spans[i][1]}");
            Assert.Equal(1f, values[i]);
        }
        Assert.True(seq.IsComplete);
    }

    [Fact]
    public void A_tween_takes_its_start_value_when_it_starts_after_the_sequence_start_callback()
    {
        var rt = Runtime.Create(1);
        var box = new GameObject("box").transform;
        box.position = new Vector3(0, 5, 0);
        box.localScale = Vector3.One;

        var seq = Tweens.Sequence()
            .Join(box.ScaleTo(Vector3.One, 0.4f).WithEase(Ease.Linear))
            .Join(box.MoveTo(new Vector3(0, 1, 0), 0.2f).WithEase(Ease.Linear).WithDelay(0.2f))
            .Join(box.MoveTo(new Vector3(0, 0, 0), 0.2f).WithEase(Ease.Linear).WithDelay(0.2f))
            .OnStart(() => box.localScale = Vector3.Zero); // grows from nothing, not from the scale it had when built

        rt.RunFor(0.1f, Dt);
        Assert.Equal(0.25f, box.localScale.X, 3);
        Assert.Equal(5f, box.position.Y, 3);

        rt.RunFor(0.2f, Dt); // t = 0.3: the first move has run half way from 5 down to 1
        Assert.Equal(3f, box.position.Y, 3);

        rt.RunFor(0.2f, Dt); // t = 0.5: the second move starts from 1, where the first one left it
        Assert.Equal(0.5f, box.position.Y, 3);

        rt.RunFor(0.2f, Dt);
        Assert.True(seq.IsComplete);
        Assert.Equal(Vector3.Zero, box.position);
        Assert.Equal(Vector3.One, box.localScale);
    }

    [Theory]
    [InlineData(FramePhase.FixedStep, 0.1f, 0.2f)]   // built before the tween phase: moves in its own frame
    [InlineData(FramePhase.Navigation, 0.1f, 0.2f)]
    [InlineData(FramePhase.EndOfFrame, 0f, 0.1f)]    // built after it: starts moving in the next frame
    public void A_tween_built_in_a_frame_counts_from_that_frames_start_when_built_before_the_tween_phase(FramePhase phase, float afterFirst, float afterSecond)
    {
        var rt = Runtime.Create(1);
        float value = 0f;
        bool instantDone = false;
        Tween? tween = null;
        rt.AddPhaseHandler(phase, () =>
        {
            if (Time.frameCount != 1 || tween != null) return;
            tween = Tweens.To(() => value, v => value = v, 1f, 1f).WithEase(Ease.Linear);
            Tweens.To(() => 0f, _ => { }, 1f, 0f).OnComplete(() => instantDone = true);
        });

        rt.Step(0.1f);
        Assert.Equal(afterFirst, value, 5);
        Assert.Equal(phase < FramePhase.Tweens, instantDone); // a 0 s tween ends in the first tween phase it sees

        rt.Step(0.1f);
        Assert.Equal(afterSecond, value, 5);
    }
}
