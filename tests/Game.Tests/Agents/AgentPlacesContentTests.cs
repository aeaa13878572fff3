using System.Numerics;
using Engine;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>
/// Where the three levels let their agents stand: every place an agent can be sent to must lie on the walkable
/// map and be reachable from the entrance, or the agent would stop short of it.
/// </summary>
public class AgentPlacesContentTests : StoreRun
{
    private static readonly (string Scene, int Id, int Stages, int Shelves)[] Levels = { ("Level_0", 0, 3, 6), ("Level_1", 1, 3, 8), ("Level_2", 2, 4, 10) };

    /// <summary>Every store area and shelf bought, so every floor is walkable and every shelf shown.</summary>
    private static void BuyEverything(int level, int stages, int shelves)
    {
        for (int id = 0; id < stages; id++)
            Prefs.SetString($"stage_data_{level}_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true}}");
        for (int id = 0; id < shelves; id++)
            Prefs.SetString($"rayon_data_{level}_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true,\"Shelfs\":[]}}");
    }

    [Fact]
    public void Every_agent_place_entrance_and_exit_is_walkable_and_reachable_from_the_entrance_in_every_level()
    {
        foreach (var (_, id, stages, shelves) in Levels) BuyEverything(id, stages, shelves);
        SceneManager.LoadScene("boot");
        foreach (var (scene, id, _, shelves) in Levels)
        {
            if (id > 0) LevelService.NextLevel(0, false);
            Assert.True(Rt.RunUntil(() => LoadedScene == scene && GameManager.Instance.GetGameState() == EGameState.STARTED, maxSeconds: 3f), scene);
            Assert.Equal(shelves, GameManager.Instance.GetRayons().Length);
            Assert.All(GameManager.Instance.GetRayons(), r => Assert.True(r.GetState() && r.gameObject.activeInHierarchy, $"{scene}: {r.name} bought"));

            var enter = Spawner.GetEnterSlot()!.position;
            var points = new List<(string, Vector3)> { ("entrance", enter), ("exit", Spawner.GetExitSlot()!.position) };
            foreach (var rayon in GameManager.Instance.GetRayons())
                points.AddRange(Places(rayon.GetAISlots()).Select(s => ($"{rayon.name}/{s.name}", s.transform.position)));
            points.AddRange(Places(CashBox.GetCustomerSlots()).Select(s => ($"queue {s.name}", s.transform.position)));
            points.AddRange(Places(Warehouse.GetAISlots()).Select(s => ($"warehouse {s.name}", s.transform.position)));
            var spawns = Places(AssistantManager.Instance.GetAISlots()).ToList();
            Assert.True(spawns.Count >= 3, $"{scene}: a spawn point for each of the three assistants");
            points.AddRange(spawns.Select(s => ($"assistant {s.name}", s.transform.position)));

            var path = new NavMeshPath();
            foreach (var (name, p) in points)
            {
                Assert.True(NavMesh.grid!.IsWalkableAt(p), $"{scene}: {name} at {p} is not on the walkable map");
                Assert.True(NavMesh.CalculatePath(enter, p, path) && path.status == NavMeshPathStatus.PathComplete, $"{scene}: {name} cannot be reached from the entrance");
            }

            // a queue that can hold every customer; the cashier's mat is walkable for the worker
            Assert.True(CashBox.GetCustomerSlots().Length >= Tuning.MaxCustomerCount, $"{scene}: the queue is shorter than the customer limit");
            Assert.Equal(new[] { true }, CashBox.GetCustomerSlots().Select(s => s.IsInteractable()).Take(1));
            Assert.All(CashBox.GetCustomerSlots().Skip(1), s => Assert.False(s.IsInteractable()));
            Assert.True(NavMesh.grid!.IsWalkableAt(CounterArea.bounds.center), $"{scene}: the worker cannot stand in the cash box's area");

            // customers appear and vanish clear of the door's area, so a destroyed one never holds it open
            var door = Door.GetComponents<Collider>().Single(c => c.isTrigger).bounds;
            foreach (var p in new[] { enter, Spawner.GetExitSlot()!.position })
            {
                var closest = Vector3.Clamp(p, door.min, door.max);
                Assert.True(MathEx.FlatDistance(closest, p) > 0.5f, $"{scene}: {p} is within a customer's reach of the door's area");
            }
        }
    }
}
