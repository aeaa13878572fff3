using System.Numerics;
using Engine;
using MERIDAX;

namespace Bench.Game;

/// <summary>
/// Steady-state frames of the game itself: level 0 of the game's content booted headless, as the desktop
/// starts it, with the worker walking to and fro by the keys where no area is, standing, and standing in the
/// warehouse's area with a full stack (its contact hook runs every physics step). Goal: no frame allocates,
/// engine and game together. The play time is saved every 30 s of play, a write of the preference store that
/// allocates; those frames are counted apart.
/// </summary>
public sealed class WorkerFrameBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Frames = 3600; // a minute of play per case

    public string Name => "worker";
    public string Description => "bytes allocated per frame of level 0, the worker walking, standing, at the warehouse (goal 0)";

    public bool Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "meridax-bench-" + Guid.NewGuid().ToString("N"));
        var rt = Runtime.Create(7);
        try
        {
            Prefs.Use(new PreferenceStore(Path.Combine(dir, "prefs.json")));
            Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 3); // level 0 again, past the tutorial
            BenchGame.UseContent();
            if (!BenchGame.TryStartLevel(rt))
            {
                output.WriteLine("the level did not start");
                return false;
            }

            // the front right of the store, clear of the door and of every fixture's area
            var worker = EngineObject.FindObjectOfType<PlayerView>()!;
            worker.transform.position = new Vector3(3.5f, 0f, -6.5f);
            var keys = rt.GetService<InputSystem>().Manual;
            int frame = 0;
            // half a second right, half a second left
            void Walk()
            {
                bool left = frame++ / 30 % 2 == 1;
                keys[KeyCode.A] = left;
                keys[KeyCode.D] = !left;
                rt.Step(Frame);
            }
            void Stand()
            {
                keys[KeyCode.A] = keys[KeyCode.D] = false;
                rt.Step(Frame);
            }

            Measure.WarmUp(Walk, calls: 600);
            bool ok = Report(output, "walking", Walk);
            ok &= Report(output, "standing", Stand);

            var area = EngineObject.FindObjectOfType<WarehouseComponent>()!.GetComponentsInChildren<Collider>().First(c => c.isTrigger);
            worker.transform.position = new Vector3(area.bounds.center.X, 0f, area.bounds.center.Z);
            rt.RunFor(3f); // three boxes, the cap
            ok &= Report(output, $"at the warehouse, {worker.GetBoxes().Count} boxes", Stand);
            ok &= worker.GetBoxes().Count > 0;
            output.WriteLine(ok ? "  goal met: no frame allocates but the play-time saves" : "  GOAL MISSED: frames allocate");
            return ok;
        }
        finally
        {
            rt.Quit();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Runs a minute of frames one by one and prints the bytes they allocated, save frames apart.</summary>
    private static bool Report(TextWriter output, string name, Action frame)
    {
        long bytes = 0, saveBytes = 0;
        int allocating = 0, saves = 0;
        for (int i = 0; i < Frames; i++)
        {
            float playTime = Prefs.GetFloat(CommonTypes.PLAY_TIME_DATA_KEY);
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            if (Prefs.GetFloat(CommonTypes.PLAY_TIME_DATA_KEY) != playTime)
            {
                saves++;
                saveBytes += used;
                continue;
            }
            bytes += used;
            if (used > 0) allocating++;
        }
        output.WriteLine($"  {name,-28} {(double)bytes / (Frames - saves),8:0.0} B/frame, {allocating} of {Frames - saves} frames allocate; {saves} play-time saves, {saveBytes / Math.Max(saves, 1)} B each");
        return bytes == 0;
    }
}
