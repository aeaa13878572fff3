using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>Level 0 past the tutorial with assistant upgrades owned, the worker standing where it started.</summary>
public class AssistantTests : StoreRun
{
    private static readonly EUpgradeType[] Types = { EUpgradeType.Asistant1, EUpgradeType.Asistant2, EUpgradeType.Asistant3 };

    /// <summary>Boots with <paramref name="owned"/> assistant upgrades at level 1 and shelves 0 to 2 bought, without customers.</summary>
    private void Start(int owned, Action<PlayerView>? beforeStart = null)
    {
        var player = new MERIDAX.Player();
        foreach (var type in Types.Take(owned)) player.UpgradeDatas.Single(u => u.Type == type).Level = 1;
        Prefs.SetString("player_data_0", DataService.ObjectToJson(player));
        for (int id = 1; id <= 2; id++) Prefs.SetString($"rayon_data_0_{id}", $"{{\"Id\":{id},\"LeftPrice\":0,\"IsInitialized\":true,\"Shelfs\":[]}}");
        Boot(counter: 3, beforeStart);
        StopCustomers();
    }

    private static AssistantManager Roster => AssistantManager.Instance;

    private static List<AssistantComponent> Living => Roster.GetAssistants().Where(a => a != null).ToList();

    private static bool Full(RayonComponent shelf) => !shelf.IsHasEmptyProductSlot();

    /// <summary>Every reserved shelf is reserved once and is the shelf of exactly one living assistant.</summary>
    private static void AssertShelvesHeldOnce()
    {
        var reserved = Roster.GetReservedRayons();
        Assert.Equal(reserved.Count, reserved.Distinct().Count());
        foreach (var shelf in reserved)
            Assert.Single(Living, a => a.GetTargetRayon() == shelf);
    }

    [Fact]
    public void An_assistant_restocks_two_emptied_shelves_while_the_worker_stays_away()
    {
        Start(owned: 1);
        var assistant = Assert.Single(Living);
        Assert.Equal(Roster.GetAISlots()[0].transform.position, assistant.transform.position);
        Empty(Shelf(0), 4);
        Empty(Shelf(1), 4);

        Assert.True(PlayUntil(() => Full(Shelf(0)) && Full(Shelf(1)), maxSeconds: 60f), "both shelves are full again");
        Assert.Empty(View.GetBoxes());
        Assert.Empty(Roster.GetReservedRayons());
        // it keeps what it did not need and goes on: every warehouse place it took is free again or its own
        Assert.All(Warehouse.GetAISlots(), s => Assert.True(s.IsEmpty() || s.GetAI() == assistant));
    }

    [Fact]
    public void Three_assistants_never_hold_the_same_shelf()
    {
        Start(owned: 3);
        Assert.Equal(3, Living.Count);
        int filled = 0;
        Play(60f, () =>
        {
            AssertShelvesHeldOnce();
            // take from the shelves as customers would, so there is always work to share
            foreach (var shelf in new[] { Shelf(0), Shelf(1), Shelf(2) })
            {
                filled += 4 - shelf.GetAvaliableProductCount();
                if (shelf.GetAvaliableProductCount() > 0) shelf.GetAnyAvaliableProduct()!.Buy();
            }
        });
        Assert.True(filled > 20, "the assistants kept the shelves stocked");
    }

    [Fact]
    public void A_bought_assistant_comes_once_per_owned_upgrade_however_often_the_purchase_is_announced()
    {
        Start(owned: 1);
        Assert.Single(Living);
        // heard again for an upgrade already there: nothing new
        EventService.DispatchEvent(new UpgradePurchasedEvent { Type = EUpgradeType.Asistant1, Level = 1 });
        Assert.Single(Living);

        Wallet.GetPlayer().UpdateUpgradeLevel(EUpgradeType.Asistant2, 1);
        Assert.Equal(2, Living.Count);
        Assert.Equal(Roster.GetAISlots()[0].transform.position, Living[1].transform.position);
        EventService.DispatchEvent(new UpgradePurchasedEvent { Type = EUpgradeType.Asistant2, Level = 1 });
        Assert.Equal(2, Living.Count);
    }

    [Fact]
    public void Missing_upgrade_items_and_too_few_spawn_points_still_bring_every_owned_assistant()
    {
        Start(owned: 3, beforeStart: _ =>
        {
            var settings = Tuning;
            settings.Upgrades = settings.Upgrades.Where(u => u.Type != EUpgradeType.Asistant2).ToArray();
            Fields.Set(Roster, "m_aiSlots", Roster.GetAISlots().Take(1).ToArray());
        });
        Assert.Equal(EGameState.STARTED, GameManager.Instance.GetGameState());
        Assert.Equal(3, Living.Count);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("spawn points"));
    }

    [Fact]
    public void An_assistant_going_mid_step_gives_back_its_shelf_and_its_warehouse_place()
    {
        Start(owned: 1);
        var assistant = Living.Single();
        Empty(Shelf(0), 4);
        Assert.True(PlayUntil(() => assistant.GetBoxes().Count == 3, maxSeconds: 20f));
        var loading = Warehouse.GetAISlots();
        Assert.True(loading.All(s => s.IsEmpty()), "a full stack frees its warehouse place");
        Assert.True(PlayUntil(() => Roster.GetReservedRayons().Count == 1, maxSeconds: 5f));

        EngineObject.Destroy(assistant.gameObject);
        Step(2);
        Assert.Empty(Roster.GetReservedRayons());
        Assert.NotNull(Roster.GetRandomRayon()); // offered again
    }

    [Fact]
    public void A_load_that_fails_frees_its_warehouse_place_every_time()
    {
        Start(owned: 1);
        var assistant = Living.Single();
        Fields.Set(Warehouse, "m_boxPrefab", null); // every box the warehouse makes now fails
        Empty(Shelf(0), 4);
        Play(10f, () => Assert.True(Warehouse.GetAISlots().Count(s => s.GetAI() == assistant) <= 1, "the assistant holds more than one warehouse place"));
        Play(0.5f);
        Assert.Empty(assistant.GetBoxes());
        Assert.DoesNotContain(Roster.GetReservedRayons(), r => r.GetEmptyProductCount() == 0);
    }

    [Fact]
    public void An_assistant_moved_up_to_another_warehouse_place_on_its_way_loads_there_and_frees_it()
    {
        AIComponent? holder = null;
        Start(owned: 1, beforeStart: _ =>
        {
            // the first loading place is held, so the assistant claims the second
            var first = EngineObject.FindObjectOfType<WarehouseComponent>()!.GetAISlots()[0];
            holder = new GameObject("Holder").AddComponent<AIComponent>();
            first.UpdateAI(holder);
        });
        var assistant = Living.Single();
        var places = Warehouse.GetAISlots();
        Empty(Shelf(0), 4);
        Assert.True(PlayUntil(() => places[1].GetAI() == assistant, maxSeconds: 2f));
        Assert.True(Flat(assistant.transform.position, places[1].transform.position) > 0.5f, "still on its way");

        // the holder leaves and the places close up: the assistant now holds the first one
        places[0].ResetAI();
        Warehouse.ReorderAIs();
        Assert.Same(assistant, places[0].GetAI());
        // the second place, which it no longer holds, goes to the next claimer
        var late = new GameObject("Late").AddComponent<AIComponent>();
        Assert.Same(places[1], Warehouse.GetAvaliableAISlot(late));

        Assert.True(PlayUntil(() => assistant.GetBoxes().Count == 1, maxSeconds: 10f));
        Assert.True(Flat(assistant.transform.position, places[0].transform.position) <= 0.1f, "it loads at the place it holds");
        Assert.True(PlayUntil(() => assistant.GetBoxes().Count == 3, maxSeconds: 10f));
        // with its stack full it gives back the place it held, and only that one
        Assert.Equal([null, late, null], places.Select(p => p.GetAI()));
    }

    [Fact]
    public void With_no_warehouse_place_and_no_shelf_to_fill_an_assistant_tries_again_each_frame()
    {
        Start(owned: 1);
        var assistant = Living.Single();
        foreach (var place in Warehouse.GetAISlots()) place.UpdateAI(new GameObject("Holder").AddComponent<AIComponent>());
        Play(2f); // every shelf full and every place taken: neither step waits, and the frames still end
        Assert.Empty(assistant.GetBoxes());
        Assert.Empty(Roster.GetReservedRayons());

        // a place comes free: it loads again
        Warehouse.GetAISlots()[0].ResetAI();
        Assert.True(PlayUntil(() => assistant.GetBoxes().Count > 0, maxSeconds: 10f));
    }
}
