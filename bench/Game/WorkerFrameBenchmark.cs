using Engine;
using MERIDAX;

namespace Bench.Game;

/// <summary>
/// Steady-state frames of the game itself: level 0 of the game's content booted headless, as the desktop
/// starts it, with the worker walking to and fro by the keys where no area is, then standing. Goal: no allocation in a
/// frame, engine and game together (the game's code is the only one that formats strings per object).
/// </summary>
public sealed class WorkerFrameBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "worker";
    public string Description => "bytes allocated per frame of level 0, the worker walking and standing (goal 0)";

    public bool Run(TextWriter output)
    {
        var dir = Path.Combine(Path.GetTempPath(), "meridax-bench-" + Guid.NewGuid().ToString("N"));
        var rt = Runtime.Create(7);
        try
        {
            Prefs.Use(new PreferenceStore(Path.Combine(dir, "prefs.json")));
            Prefs.SetInt(CommonTypes.LEVEL_ID_DATA_KEY, 3); // level 0 again, past the tutorial
            ContentDatabase.Initialize(ContentDatabase.FindDefaultRoot() ?? throw new DirectoryNotFoundException("no content folder above the benchmark"));
            SceneManager.LoadScene("boot");
            if (!rt.RunUntil(() => EngineObject.FindObjectOfType<GameManager>() is { } gm && gm.GetGameState() == EGameState.STARTED, maxSeconds: 5f))
            {
                output.WriteLine("the level did not start");
                return false;
            }

            // the front right of the store, clear of the door and of every fixture's area
            var worker = EngineObject.FindObjectOfType<PlayerView>()!;
            worker.transform.position = new System.Numerics.Vector3(3.5f, 0f, -6.5f);
            var keys = rt.GetService<InputSystem>().Manual;
            int frame = 0;
            // half a second right, half a second left, to and fro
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

            double walking = Measure.AllocatedBytesPerCall(Walk, calls: 1200, warmup: 600);
            double standing = Measure.AllocatedBytesPerCall(Stand, calls: 1200, warmup: 120);
            output.WriteLine($"  walking   {walking,8:0.0} B/frame");
            output.WriteLine($"  standing  {standing,8:0.0} B/frame");
            bool ok = walking == 0 && standing == 0;
            output.WriteLine(ok ? "  goal met: nothing allocated per frame" : "  GOAL MISSED: frames allocate");
            return ok;
        }
        finally
        {
            rt.Quit();
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }
}
