/*
 * Tests the text format of input scripts and their replay through the input system. Parsing tests
 * feed one faulty script each and check the file name, line number and fault in the exception. The
 * replay test runs a script twice through Record, which steps a new runtime in fixed frames and
 * samples key, button and pointer after each step. The two recordings must be equal, and chosen
 * frames must show the state that the script's times call for.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public class InputScriptTests
{
    [Theory]
    [InlineData("x key W down", "run.txt:1: the time 'x'")]
    [InlineData("-1 key W down", "run.txt:1: the time '-1'")]
    [InlineData("1 key W down\n0.5 key W up", "run.txt:2: the time 0.5 is earlier")]
    [InlineData("1", "run.txt:1: an event is missing")]
    [InlineData("1 jump", "run.txt:1: unknown event 'jump'")]
    [InlineData("# fine\n\n1 key Q1 down", "run.txt:3: unknown key 'Q1'")]
    [InlineData("1 key 5 down", "run.txt:1: unknown key '5'")]
    [InlineData("1 key W sideways", "run.txt:1: expected 'down' or 'up'")]
    [InlineData("1 pointer 10", "run.txt:1: expected 'pointer X Y'")]
    [InlineData("1 pointer 10 50%", "run.txt:1: give both coordinates")]
    [InlineData("1 glide 10 10 soon", "run.txt:1: the glide time 'soon'")]
    [InlineData("1 press thumb", "run.txt:1: unknown button 'thumb'")]
    [InlineData("1 quit now", "run.txt:1: 'now' is not expected")]
    public void A_bad_line_names_the_file_the_line_and_the_fault(string text, string message)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "run.txt"));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_missing_file_is_named_in_the_message()
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load("/nonexistent/run.txt"));
        Assert.Contains("/nonexistent/run.txt", e.Message);
    }

    [Fact]
    public void Replay_applies_each_event_at_its_time_and_repeats_exactly()
    {
        const string text = """
            # walk up, then drag on the screen and quit
            0.1  key w down
            0.5  key W up
            0.5  pointer 50% 50%
            0.6  press
            0.6  glide 740 360 0.5   # 100 px to the right
            1.2  release
            1.5  quit
            """;
        var first = Record(text);
        var second = Record(text);
        Assert.Equal(first, second);

        // frames of 0.05 s: frame k starts at (k + 1) * 0.05
        Assert.False(first[0].W);               // 0.05
        Assert.True(first[1].W);                // 0.10
        Assert.False(first[9].W);               // 0.50
        // 50% of each side gives (640, 360), so the screen here measures 1280 by 720.
        Assert.Equal(new Vector2(640, 360), first[9].Pointer);
        Assert.True(first[11].Button);          // 0.60
        // The glide runs from 0.6 to 1.1 s. At 0.85 s half of its 100 px is done: 640 + 50 = 690.
        Assert.Equal(690, first[16].Pointer.X, 3); // 0.85: half way
        Assert.Equal(740, first[22].Pointer.X, 3); // 1.15: arrived
        Assert.False(first[23].Button);         // 1.20
        Assert.Equal(30, first.Count);          // the quit ends the run at 1.5 s
    }

    /// <summary>
    /// A record struct compares by value, which lets Assert.Equal match two recordings frame by
    /// frame.
    /// </summary>
    private readonly record struct Frame(bool W, bool Button, Vector2 Pointer);

    private static List<Frame> Record(string text)
    {
        var rt = Runtime.Create(1);
        var source = new ScriptedInputSource(InputScript.Parse(text));
        rt.GetService<InputSystem>().Source = source;
        var frames = new List<Frame>();
        // The cap of 100 frames, 5 s of script time, ends the loop if a script never quits.
        while (!rt.QuitRequested && frames.Count < 100)
        {
            // Stepping comes before sampling, so the first frame holds the state at 0.05 s and not
            // at 0.
            rt.Step(0.05f);
            frames.Add(new Frame(Engine.Input.GetKey(KeyCode.W), Engine.Input.GetMouseButton(0), rt.GetService<InputSystem>().Current.PointerPosition));
        }
        Assert.True(source.IsFinished);
        rt.Quit();
        return frames;
    }
}
