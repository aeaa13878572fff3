using System.Diagnostics;
using Engine;
using Game.Tests.Playthrough;
using MERIDAX;

namespace Bench.Playthrough;

/// <summary>
/// The playthrough test's run timed: from an empty data directory through level 0 with its tutorial, levels 1
/// and 2, and level 0 again, into level 1 again, played by the same player, in frames of 0.1 s (as the test
/// plays it) and of 1/60 s (as the window does). Reported over three runs each: simulated seconds per wall
/// second of the whole loop (the player included) and of the game's frames alone. Goal: at least 500x real
/// time in frames of 1/60 s.
/// </summary>
public sealed class PlaythroughBenchmark : IBenchmark
{
    private const int Runs = 3;
    private const double Goal = 500;
    private const float MaxSeconds = 6000f;

    public string Name => "playthrough";
    public string Description => "the whole game played through headless, as the playthrough test plays it (goal: >= 500x real time at 60 frames a second)";

    public bool Run(TextWriter output)
    {
        bool ok = true;
        foreach (float frame in new[] { 0.1f, 1f / 60f })
        {
            var whole = new List<double>();
            var game = new List<double>();
            var simulated = new List<double>();
            for (int run = 0; run < Runs; run++)
            {
                var (seconds, wall, stepWall) = Play(frame, seed: 21 + run);
                whole.Add(seconds / wall);
                game.Add(seconds / stepWall);
                simulated.Add(seconds);
            }
            output.WriteLine($"frames of {frame:0.###} s: {Measure.Spread(simulated, "F0")} simulated s for the playthrough");
            output.WriteLine($"  simulated s per wall s: {Measure.Spread(whole, "F0")} with the player, {Measure.Spread(game, "F0")} the game's frames alone");
            if (frame < 0.05f)
            {
                bool met = Measure.Median(whole.ToArray()) >= Goal;
                output.WriteLine(met ? "  goal met: at least 500x real time" : "  GOAL MISSED: slower than 500x real time");
                ok &= met;
            }
        }
        return ok;
    }

    private static (double Simulated, double Wall, double StepWall) Play(float frame, int seed)
    {
        string dir = Path.Combine(BenchGame.MemoryRoot, "meridax-playthrough-bench-" + Guid.NewGuid().ToString("N"));
        var rt = Runtime.Create(seed);
        try
        {
            EventService.RemoveAllListener();
            BenchGame.UseContent();
            Prefs.Use(new PreferenceStore(Path.Combine(dir, "prefs.json")));
            var player = new PlayDriver(rt.GetService<InputSystem>().Manual, ShoppingList.FirstUpgrades());
            SceneManager.LoadScene("boot");
            long steps = 0;
            long start = Stopwatch.GetTimestamp();
            double t = 0;
            while (Prefs.GetInt(CommonTypes.LEVEL_ID_DATA_KEY, 0) < 4)
            {
                if (t > MaxSeconds) throw new InvalidOperationException($"the playthrough did not end in {MaxSeconds} s; the player was: {player.Doing}");
                player.Tick(frame);
                long s0 = Stopwatch.GetTimestamp();
                rt.Step(frame);
                steps += Stopwatch.GetTimestamp() - s0;
                t += frame;
            }
            double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
            if (player.Faults.Count > 0) throw new InvalidOperationException("the player could not get somewhere: " + string.Join("; ", player.Faults));
            return (t, wall, steps / (double)Stopwatch.Frequency);
        }
        finally
        {
            rt.Quit();
            EventService.RemoveAllListener();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
