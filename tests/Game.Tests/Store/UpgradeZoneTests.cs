using System.Numerics;
using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Store;

/// <summary>The upgrade zone on the game's first level: when it shows, and what the worker standing in it does.</summary>
public class UpgradeZoneTests : WorkerWorld
{
    private static UpgradeComponent Zone => GameManager.Instance.GetUpgrade()!;

    private static Transform Root(UpgradeComponent zone) => Fields.Get<Transform>(zone, "m_root");

    private static void Buy(SellableComponent fixture) => Assert.True(fixture.Pay(fixture.GetSellable()!.LeftPrice));

    [Fact]
    public void The_zone_grows_in_exactly_when_the_bought_shelves_reach_the_threshold_and_shows_at_once_on_a_later_load()
    {
        Boot(counter: 3);
        Assert.Equal(3, Tuning.RayonCountForUpgrade);
        var zone = Zone;
        Assert.Single(GameManager.Instance.GetRayons(), r => r.GetState()); // the first shelf comes bought

        Buy(Shelf(1));
        Buy(Stage(1)); // not a shelf: the count stays at 2
        Rt.RunFor(0.6f);
        Assert.False(zone.IsShown());

        Buy(Shelf(2));
        Step();
        Assert.True(zone.IsShown());
        Assert.InRange(Root(zone).localScale.X, 0f, 0.2f);
        Rt.RunFor(0.3f);
        Assert.InRange(Root(zone).localScale.X, 0.3f, 0.99f);
        Rt.RunFor(0.3f);
        Assert.Equal(Vector3.One, Root(zone).localScale);

        Buy(Shelf(3)); // past the threshold: no second growth
        Step();
        Assert.Equal(Vector3.One, Root(zone).localScale);

        LevelService.InitializeLevel();
        Assert.True(Rt.RunUntil(() => GameManager.Instance.GetGameState() == EGameState.STARTED && Zone != zone, maxSeconds: 3f));
        Assert.True(Zone.IsShown());
        Assert.Equal(Vector3.One, Root(Zone).localScale);
    }

    private static CanvasGroup UpgradePanel => Fields.Get<CanvasGroup>(InterfaceManager.Instance, "m_upgradeCanvasGroup");

    private void AssertPanel(bool open, string because)
    {
        Rt.RunFor(0.3f);
        Assert.True(open ? UpgradePanel.alpha > 0.99f : UpgradePanel.alpha < 0.01f, $"{because}: panel alpha {UpgradePanel.alpha}");
    }

    [Fact]
    public void Standing_still_in_the_shown_zone_opens_the_panel_once_per_visit_and_a_hidden_zone_never()
    {
        Boot(counter: 3);
        var touch = ScriptTouch();
        var zone = Zone;
        var area = zone.gameObject.GetComponents<Collider>().Single(c => c.isTrigger);

        // hidden: the worker stands still in its area and nothing opens
        StandIn(area);
        AssertPanel(false, "hidden zone");
        Assert.False(zone.IsInteractable());
        Buy(Shelf(1));
        Buy(Shelf(2));
        AssertPanel(false, "shown while the worker already stood in it");
        Rt.RunFor(0.3f);
        StandAside();
        Step(2);

        // walking in and through: nothing; stopping: the panel opens
        touch.Direction = new Vector2(0f, 0.3f); // just past the dead zone: 1.5 m a second
        touch.Touching = true;
        Step(2);
        StandIn(area);
        AssertPanel(false, "walking in the zone");
        Assert.True(zone.IsInteractable());
        touch.Touching = false;
        AssertPanel(true, "stopped in the zone");
        Assert.False(zone.IsInteractable());

        // closed while the worker stays: it stays closed
        InterfaceManager.Instance.CloseUpgradePanel();
        AssertPanel(false, "closed");
        Rt.RunFor(0.5f);
        AssertPanel(false, "still standing in the zone");

        // out and back in: once more
        StandAside();
        Step(2);
        StandIn(area);
        AssertPanel(true, "a new visit");
    }
}
