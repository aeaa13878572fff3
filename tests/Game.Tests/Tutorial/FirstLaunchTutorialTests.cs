using Engine;
using Game.Tests.Agents;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Tutorial;

/// <summary>
/// A new player's first level played from an empty store to the tutorial's last step by a scripted worker:
/// each step is stored and announced in its turn, and its camera tour shows the step's fixture while the
/// worker waits.
/// </summary>
public class FirstLaunchTutorialTests : StoreRun
{
    private readonly List<ETutorialState> m_announced = new();

    public FirstLaunchTutorialTests() => EventService.AddListener<TutorialStateChangedEvent>(e => m_announced.Add(e.State));

    private static ETutorialState Tutorial => TutorialManager.Instance.GetState();

    private static ETutorialState? Stored => Prefs.HasKey(CommonTypes.TUTORIAL_DATA_KEY) ? (ETutorialState)Prefs.GetInt(CommonTypes.TUTORIAL_DATA_KEY) : null;

    private static CameraManager Cameras => CameraManager.Instance;

    /// <summary>
    /// Plays until <paramref name="step"/> is stored (doing <paramref name="work"/> before every second of it),
    /// then checks that it was announced and that its tour shows <paramref name="camera"/> with the worker held
    /// for its two seconds (checking <paramref name="during"/> on each of its frames).
    /// </summary>
    private void Reach(ETutorialState step, string camera, float maxSeconds, Action? work = null, Action? during = null)
    {
        for (float t = 0f; Stored != step && t < maxSeconds; t += 1f)
        {
            work?.Invoke();
            PlayUntil(() => Stored == step, 1f);
        }
        Assert.True(Stored == step, $"the tutorial is at {Tutorial}, stored {Stored}, waiting for {step}");
        Assert.Equal(step, m_announced[^1]);

        var target = Fields.Get<VirtualCamera>(Cameras, camera);
        Assert.True(Cameras.IsCameraMoving(), $"{step} plays a tour");
        Assert.False(Wallet.IsCanMove());
        Assert.True(target.IsLive, $"{step} shows {camera}");
        Assert.True(PlayUntil(() =>
        {
            during?.Invoke();
            return !Cameras.IsCameraMoving();
        }, maxSeconds: 2.1f));
        Assert.True(Wallet.IsCanMove(), $"the worker moves again after the {step} tour");
    }

    private void Buy(SellableComponent fixture, string tag)
    {
        StandIn(AreaOf(fixture, tag));
        Assert.True(PlayUntil(fixture.GetState, maxSeconds: 6f), $"{fixture.name} is bought");
        StandAside();
    }

    [Fact]
    public void A_first_launch_plays_every_step_with_its_tour_from_the_empty_store_to_the_first_delivery()
    {
        Boot();
        Assert.Equal((ETutorialState.NONE, (ETutorialState?)null, 0), (Tutorial, Stored, Money));

        // the customers: the opening burst walks in and the first one takes a product
        Reach(ETutorialState.FIRST_CUSTOMER, "m_doorCamera", maxSeconds: 10f);

        // the cash box: its arrow points at the counter during the tour, and serving there brings the first payment
        var arrow = Fields.Get<Image>(CashBox, "m_cashBoxArrow");
        bool pointed = false;
        Reach(ETutorialState.FIRST_CASH_BOX, "m_cashboxCamera", maxSeconds: 20f, during: () => pointed |= arrow.color.a == 1f);
        Assert.True(pointed, "the cash box's arrow shows during its tour");
        ServeAtCounter();
        Reach(ETutorialState.FIRST_STOCK, "m_warehouseCamera", maxSeconds: 30f);
        Assert.True(Money > 0);

        // the warehouse: the first box opens the shelves
        StandIn(AreaOf(Warehouse, CommonTypes.WAREHOUSE_TAG));
        Reach(ETutorialState.FIRST_RAYON, "m_rayonCamera", maxSeconds: 5f);

        // the first stack fills shelf 0; serving then makes the money for shelf 1, which the next tour shows
        StandIn(AreaOf(Shelf(0), CommonTypes.RAYON_TAG));
        Assert.True(PlayUntil(() => !Shelf(0).IsHasEmptyProductSlot() || !View.IsHasBox(), maxSeconds: 3f));
        Reach(ETutorialState.FIRST_NEW_RAYON, "m_newRayonCamera", maxSeconds: 120f, work: () =>
        {
            Restock();
            ServeAtCounter();
        });

        // buying shelf 1 and shelf 2 makes three bought shelves
        var shelf1 = Shelf(1);
        EarnAtLeast(shelf1.GetRayon()!.LeftPrice);
        Buy(shelf1, CommonTypes.RAYON_TAG);
        var shelf2 = Shelf(2);
        EarnAtLeast(shelf2.GetRayon()!.LeftPrice);
        Buy(shelf2, CommonTypes.RAYON_TAG);
        Reach(ETutorialState.FIRST_UPGRADE, "m_upgradeCamera", maxSeconds: 2f);

        // the upgrade zone, now shown, opens the upgrade panel
        var zone = GameManager.Instance.GetUpgrade()!;
        Assert.True(zone.IsShown());
        StandIn(zone.GetComponents<Collider>().Single(c => c.isTrigger));
        var panel = Fields.Get<CanvasGroup>(InterfaceManager.Instance, "m_upgradeCanvasGroup");
        Assert.True(PlayUntil(() => panel.alpha == 1f, maxSeconds: 2f), "the upgrade panel opens");
        InterfaceManager.Instance.CloseUpgradePanel();
        StandAside();

        // the delivery point: its store area, then the point itself; its first courier brings the last step
        var point = GameManager.Instance.GetDelíverys()[0];
        var area = point.transform.parent!.parent!.GetComponent<StageComponent>()!;
        EarnAtLeast(area.GetStage()!.LeftPrice);
        Buy(area, CommonTypes.STAGE_TAG);
        EarnAtLeast(point.GetDelivery()!.LeftPrice);
        Buy(point, CommonTypes.DELIVERY_TAG);
        Reach(ETutorialState.FIRST_DELIVERY, "m_deliveryCamera", maxSeconds: 10f);

        Assert.Equal(
            [ETutorialState.FIRST_CUSTOMER, ETutorialState.FIRST_CASH_BOX, ETutorialState.FIRST_STOCK, ETutorialState.FIRST_RAYON,
             ETutorialState.FIRST_NEW_RAYON, ETutorialState.FIRST_UPGRADE, ETutorialState.FIRST_DELIVERY],
            m_announced);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }
}
