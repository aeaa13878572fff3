using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial's last steps on the first launch of the game's first level: the upgrade step, then the first delivery.</summary>
public class TutorialDeliveryTests : WorkerWorld
{
    [Fact]
    public void Buying_the_third_shelf_then_a_delivery_point_brings_the_first_courier_and_the_delivery_step()
    {
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_NEW_RAYON);
        Boot(counter: 0);
        var tutorial = TutorialManager.Instance;
        Assert.Equal(ETutorialState.FIRST_NEW_RAYON, tutorial.GetState());

        // the worker buys shelves 1 and 2 on their pads, the second making three
        Wallet.IncreaseCurrency(1000, 0f, 0f);
        foreach (var id in new[] { 1, 2 })
        {
            StandIn(AreaOf(Shelf(id), CommonTypes.RAYON_TAG));
            Assert.True(Rt.RunUntil(() => Shelf(id).GetState(), maxSeconds: 3f));
            StandAside();
            Step(2);
        }
        Rt.RunFor(0.3f);
        Assert.Equal(ETutorialState.FIRST_UPGRADE, tutorial.GetState());
        Assert.True(GameManager.Instance.GetUpgrade()!.IsShown());

        var point = GameManager.Instance.GetDelíverys()[0];
        var area = point.transform.parent!.parent!.GetComponent<StageComponent>()!;
        Assert.True(area.Pay(area.GetStage()!.LeftPrice));
        Rt.RunFor(1.2f);
        StandIn(AreaOf(point, CommonTypes.DELIVERY_TAG));
        Assert.True(Rt.RunUntil(() => point.GetState(), maxSeconds: 5f));
        StandAside();

        // 1 s of real time to send the courier, 3 s to drive in and turn
        Assert.True(Rt.RunUntil(() => tutorial.GetState() == ETutorialState.FIRST_DELIVERY, maxSeconds: 5f));
        Assert.Equal(ECourierState.WAITING_FOR_STOCK, point.GetCouriers()[0].GetState());
        Rt.RunFor(1.1f);
        Assert.Equal((int)ETutorialState.FIRST_DELIVERY, Prefs.GetInt(CommonTypes.TUTORIAL_DATA_KEY));
    }
}
