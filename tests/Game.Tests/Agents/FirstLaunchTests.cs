using Engine;
using MERIDAX;

namespace Game.Tests.Agents;

/// <summary>
/// A new player's first level from an empty store: the worker serves the first customers, takes stock,
/// fills the shelf and buys shelves with what it earned, until the tutorial reaches its upgrade step.
/// </summary>
public class FirstLaunchTests : StoreRun
{
    private ETutorialState Tutorial => TutorialManager.Instance.GetState();

    private void Buy(RayonComponent shelf)
    {
        StandIn(AreaOf(shelf, CommonTypes.RAYON_TAG));
        Assert.True(PlayUntil(shelf.GetState, maxSeconds: 5f), $"{shelf.name} is bought");
    }

    [Fact]
    public void A_first_launch_from_an_empty_store_plays_up_to_the_tutorials_upgrade_step()
    {
        Boot();
        Assert.Equal(ETutorialState.NONE, Tutorial);
        Assert.Equal(0, Money);

        // the opening customers buy and queue; serving them opens the warehouse
        ServeAtCounter();
        Assert.True(PlayUntil(() => Tutorial == ETutorialState.FIRST_STOCK, maxSeconds: 30f), $"the tutorial stays at {Tutorial}");
        Play(0.5f); // the payment's cash lands, and the worker standing there takes it
        Assert.True(Money > 0);

        // the first stack opens the shelves
        StandIn(AreaOf(Warehouse, CommonTypes.WAREHOUSE_TAG));
        Assert.True(PlayUntil(() => Tutorial == ETutorialState.FIRST_RAYON, maxSeconds: 5f));

        var shelf1 = Shelf(1);
        EarnAtLeast(shelf1.GetRayon()!.LeftPrice);
        Assert.Equal(ETutorialState.FIRST_NEW_RAYON, Tutorial);
        Buy(shelf1);

        var shelf2 = Shelf(2);
        EarnAtLeast(shelf2.GetRayon()!.LeftPrice);
        Buy(shelf2);
        Assert.True(PlayUntil(() => Tutorial == ETutorialState.FIRST_UPGRADE, maxSeconds: 2f), $"the tutorial stays at {Tutorial}");
        Play(0.5f); // stored after the step's delay
        Assert.Equal((int)ETutorialState.FIRST_UPGRADE, Prefs.GetInt(CommonTypes.TUTORIAL_DATA_KEY));
        AssertNoLeakedReservation();
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }
}
