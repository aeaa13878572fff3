using System.Numerics;
using Desktop;
using Engine;
using Raylib_cs;

namespace Showcase;

/// <summary>
/// Frame time of the game's level 2 in a real 1280x720 window with as many walking figures as asked, to see how
/// the frame grows with them. It boots the game from a saved store whose progress selects level 2 (nothing bought
/// there), then adds the figures, each of the engine's primitives on a navigation agent going from one random
/// place to the next. The game's own customers and assistants in a store with everything bought are the store
/// benchmark's. The measurements are <see cref="LevelRounds"/>'.
/// </summary>
public static class LevelBenchmark
{
    public static int Run(HostOptions options, int figures)
    {
        Application.Define(Desktop.Program.Game);
        var dir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "meridax-level-bench-" + Environment.ProcessId);
        DataDirectory.Override = dir;
        if (!File.Exists(DataDirectory.PreferencesFile))
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(DataDirectory.PreferencesFile, """{ "version": 1, "values": { "level_data": { "int": 2 } } }""");
        }
        if (!BenchWindow.Open(options)) return DesktopWindow.NoDisplayExitCode;

        var runtime = Runtime.Create(options.Seed);
        var renderer = BenchWindow.Renderer(runtime, out var font);
        Walkers? walkers = null;
        var rounds = new LevelRounds(runtime, renderer, () => walkers?.Retarget());

        SceneManager.LoadScene(Application.Game.BootScene);
        if (!runtime.RunUntil(LevelRounds.GameStarted, maxSeconds: 10f))
        {
            Console.Error.WriteLine("level benchmark: the level did not start");
            return 1;
        }
        walkers = AddFigures(figures, options.Seed);
        bool kept = rounds.Run($"level benchmark: level 2, the worker and {figures} walking figures");

        BenchWindow.Close(runtime, renderer, font, options, dir);
        return kept ? 0 : 1;
    }

    /// <summary>Figures that walk from one random walkable place of the store to the next.</summary>
    private sealed class Walkers
    {
        private readonly List<(NavMeshAgent Agent, Animator Animator)> m_figures = new();
        private readonly Random m_random;

        public Walkers(int seed) => m_random = new Random(seed);

        public void Add(NavMeshAgent agent, Animator animator) => m_figures.Add((agent, animator));

        public Vector3 RandomPlace()
        {
            var grid = NavMesh.grid!;
            var origin = grid.origin;
            while (true)
            {
                var p = origin + new Vector3((float)m_random.NextDouble() * grid.width * grid.cellSize, 0f, (float)m_random.NextDouble() * grid.depth * grid.cellSize);
                if (grid.IsWalkableAt(p)) return p;
            }
        }

        public void Retarget()
        {
            foreach (var (agent, animator) in m_figures)
            {
                if (!agent.hasPath) agent.SetDestination(RandomPlace());
                animator.SetFloat(HumanoidRig.SpeedParameter, agent.velocity.Length());
            }
        }
    }

    private static Walkers AddFigures(int count, int seed)
    {
        var walkers = new Walkers(seed);
        var shirts = new[] { new Engine.Color(0.85f, 0.3f, 0.3f), new Engine.Color(0.3f, 0.55f, 0.85f), new Engine.Color(0.35f, 0.7f, 0.4f), new Engine.Color(0.9f, 0.75f, 0.3f) };
        var skin = new Engine.Material(new Engine.Color(0.93f, 0.76f, 0.62f)) { name = "Figure skin" };
        var trousers = new Engine.Material(new Engine.Color(0.2f, 0.22f, 0.3f)) { name = "Figure trousers" };
        for (int i = 0; i < count; i++)
        {
            var shirt = new Engine.Material(shirts[i % shirts.Length]) { name = $"Figure shirt {i}" };
            var figure = HumanoidBuilder.Create($"Figure {i}", shirt, skin, trousers);
            figure.transform.position = walkers.RandomPlace();
            var agent = figure.AddComponent<NavMeshAgent>();
            agent.radius = 0.3f;
            agent.speed = 2f;
            walkers.Add(agent, figure.GetComponent<Animator>()!);
        }
        return walkers;
    }
}
