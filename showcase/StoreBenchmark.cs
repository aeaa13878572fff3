using Desktop;
using Engine;
using MERIDAX;
using Raylib_cs;

namespace Showcase;

/// <summary>
/// Frame time of the game's own level 2 as a player late in it sees it, in a real 1280x720 window: a store saved
/// with every store area, shelf, automatic cash box and delivery point bought and every upgrade at its top level
/// (the cashier and the three assistants among them), the shelves full. The game runs as it does in play, the
/// worker standing at its start: the spawner brings its customers, the assistants restock, the cashier serves,
/// couriers come to the delivery points. Before measuring, the store runs undrawn until the customers are at the
/// spawner's limit. With --data-dir the store is kept there (and a store already there is used as it is), so the
/// game itself can be run on it. The measurements are <see cref="LevelRounds"/>'.
/// </summary>
public static class StoreBenchmark
{
    private const int LevelId = 2;
    private const float Step = 1f / 60f;
    private const float MaxFillSeconds = 600f;

    public static int Run(HostOptions options)
    {
        Application.Define(Desktop.Program.Game);
        // a memory-backed folder where there is one, so the store's writes stay out of the frames
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        string dir = options.DataDir ?? Path.Combine(root, "meridax-store-bench-" + Environment.ProcessId);
        DataDirectory.Override = dir;
        Directory.CreateDirectory(dir);
        if (!File.Exists(DataDirectory.PreferencesFile))
        {
            Bench.Stores.BoughtStore.Seed(LevelId, LevelId);
            Prefs.Flush();
        }
        if (!BenchWindow.Open(options)) return DesktopWindow.NoDisplayExitCode;

        var runtime = Runtime.Create(options.Seed);
        var renderer = BenchWindow.Renderer(runtime, out var font);
        int fewest = int.MaxValue, most = 0;
        var rounds = new LevelRounds(runtime, renderer, () =>
        {
            int alive = CustomersAlive();
            fewest = Math.Min(fewest, alive);
            most = Math.Max(most, alive);
        });

        int Measure()
        {
            rounds.Drawing = false;
            SceneManager.LoadScene(Application.Game.BootScene);
            if (!runtime.RunUntil(LevelRounds.GameStarted, maxSeconds: 10f, Step))
            {
                Console.Error.WriteLine("store benchmark: the level did not start");
                return 1;
            }
            if (StoreProblem() is string problem)
            {
                Console.Error.WriteLine($"store benchmark: not the store it measures: {problem}");
                return 1;
            }
            int limit = BootstrapManager.Instance.GetGameSettings().MaxCustomerCount;
            float start = Time.time;
            if (!runtime.RunUntil(() => CustomersAlive() >= limit, MaxFillSeconds, Step))
            {
                Console.Error.WriteLine($"store benchmark: {CustomersAlive()} customers of the limit {limit} after {MaxFillSeconds:0} simulated seconds");
                return 1;
            }
            float filled = Time.time - start;
            string State()
            {
                var line = $"customers alive {fewest} to {most} (the limit {limit}, reached {filled:0} simulated s after the start), " +
                    $"{Alive(AssistantManager.Instance.GetAssistants())} assistants, a cashier";
                fewest = int.MaxValue;
                most = 0;
                return line;
            }
            rounds.Drawing = true;
            return rounds.Run($"store benchmark: level {LevelId} with everything bought, its customers at the limit and three assistants", State) ? 0 : 1;
        }
        int exitCode = Measure();

        BenchWindow.Close(runtime, renderer, font, options, dir);
        return exitCode;
    }

    /// <summary>What keeps the running level from being level 2 with everything bought, three assistants and a cashier; null when nothing.</summary>
    private static string? StoreProblem()
    {
        var game = GameManager.Instance;
        string scene = SceneManager.GetActiveScene().name;
        if (scene != $"Level_{LevelId}") return $"the level running is '{scene}'";
        var fixtures = new SellableComponent?[][] { game.GetStages(), game.GetRayons(), game.GetAutoCashBoxes(), game.GetDelíverys() };
        int unbought = fixtures.Sum(kind => kind.Count(f => f != null && !f.GetState()));
        if (unbought > 0) return $"{unbought} fixtures are not bought";
        int assistants = Alive(AssistantManager.Instance.GetAssistants());
        if (assistants != 3) return $"{assistants} assistants";
        if (game.GetCashBox() is not { } box || !box.IsPlayerHasCashier()) return "no cashier at the cash box";
        return null;
    }

    private static int CustomersAlive() => Alive(CustomerManager.Instance.GetCustomers());

    private static int Alive<T>(List<T> agents) where T : EngineObject
    {
        int alive = 0;
        foreach (var a in agents)
            if (a != null) alive++;
        return alive;
    }
}
