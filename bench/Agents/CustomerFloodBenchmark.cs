using System.Numerics;
using Engine;
using MERIDAX;

namespace Bench.Agents;

/// <summary>
/// Level 0 with 200 customers forced in at its entrance at once, the spawner stopped: a dozen find a shelf
/// place, eight a queue place and the rest walk back out, all of them crowding the door. Reports the agents'
/// and the navigation's cost per frame over the first three seconds (the frame hooks, the navigation step and
/// the tasks phase, where their walks resume; goal: under 1 ms), against a baseline of 200 bare navigation
/// agents on the same map walking to the same kinds of places (a shelf place, a queue place, the exit), whose
/// only cost is the navigation step.
/// </summary>
public sealed class CustomerFloodBenchmark : IBenchmark
{
    private const int Count = 200;
    private const int Rounds = 3;
    private const float Seconds = 3f;
    private const double GoalMicros = 1000;

    public string Name => "customer-flood";
    public string Description => $"{Count} customers forced into level 0 at once: agents + navigation per frame (goal: < 1 ms)";

    public bool Run(TextWriter output)
    {
        var customers = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var parts = (Hooks: new List<double>(), Navigation: new List<double>(), Tasks: new List<double>());
        for (int round = 0; round < Rounds; round++)
        {
            var (total, hooks, navigation, tasks) = Flood(round + 1, withVisits: true);
            var (baseline, _, _, _) = Flood(round + 1, withVisits: false);
            customers.Add(total);
            bare.Add(baseline);
            ratios.Add(total / baseline);
            parts.Hooks.Add(hooks);
            parts.Navigation.Add(navigation);
            parts.Tasks.Add(tasks);
        }
        output.WriteLine($"{Count} customers, agents + navigation a frame: {Measure.Spread(customers, "F0")} us (median frame of {Seconds:0} s, median and min to max of {Rounds} runs; goal < {GoalMicros:0})");
        output.WriteLine($"  frame hooks {Measure.Spread(parts.Hooks, "F0")} us, navigation {Measure.Spread(parts.Navigation, "F0")} us, tasks {Measure.Spread(parts.Tasks, "F0")} us");
        output.WriteLine($"{Count} bare navigation agents, the same:   {Measure.Spread(bare, "F0")} us");
        output.WriteLine($"ratio customers / bare agents:          {Measure.Spread(ratios)}");
        bool ok = customers.Max() < GoalMicros;
        output.WriteLine(ok ? "  goal met" : "  GOAL MISSED: 1 ms or more a frame");
        return ok;
    }

    /// <summary>The median, over the frames, of the frame hooks + navigation + tasks phases, and of each of them.</summary>
    private static (double Total, double Hooks, double Navigation, double Tasks) Flood(int seed, bool withVisits)
    {
        using var store = new BenchStore(seed, inMemory: true);
        var spawner = CustomerManager.Instance;
        BenchGame.StopSpawner();
        store.Rt.RunFor(0.5f, BenchStore.Frame);

        var enter = spawner.GetEnterSlot()!.position;
        var template = store.CustomerTemplate;
        var rayons = GameManager.Instance.GetRayons();
        var shelfPlaces = rayons.SelectMany(r => r.GetAISlots()).ToArray();
        var queuePlaces = store.CashBox.GetCustomerSlots();
        var exit = spawner.GetExitSlot()!.position;
        for (int i = 0; i < Count; i++)
        {
            // a small spread, as a crowd at the entrance would stand
            var at = enter + new Vector3(i % 10 * 0.1f, 0f, i / 10 * 0.1f);
            if (withVisits)
            {
                var customer = EngineObject.Instantiate(template, at, Quaternion.Identity);
                customer.Initialize(new object[] { rayons[i % rayons.Length], store.CashBox }).Forget();
                continue;
            }
            var go = new GameObject("Agent");
            go.transform.position = at;
            var agent = go.AddComponent<NavMeshAgent>();
            agent.speed = 2.4f;
            agent.acceleration = 12f;
            agent.angularSpeed = 540f;
            agent.radius = 0.3f;
            agent.SetDestination(i < shelfPlaces.Length ? shelfPlaces[i].transform.position
                : i < shelfPlaces.Length + queuePlaces.Length ? queuePlaces[i - shelfPlaces.Length].transform.position : exit);
        }

        int frames = (int)(Seconds / BenchStore.Frame);
        var total = new double[frames];
        var hooks = new double[frames];
        var navigation = new double[frames];
        var tasks = new double[frames];
        for (int f = 0; f < frames; f++)
        {
            store.Rt.Step(BenchStore.Frame);
            var last = store.LastFrame;
            hooks[f] = last.Hooks;
            navigation[f] = last.Navigation;
            tasks[f] = last.Tasks;
            total[f] = last.Hooks + last.Navigation + last.Tasks;
        }
        return (Measure.Median(total), Measure.Median(hooks), Measure.Median(navigation), Measure.Median(tasks));
    }
}
