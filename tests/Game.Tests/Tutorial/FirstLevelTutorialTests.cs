using Engine;
using Game.Tests.Worker;
using MERIDAX;

namespace Game.Tests.Tutorial;

/// <summary>The tutorial on the game's own first level, played by a worker put where a player would walk.</summary>
public class FirstLevelTutorialTests : WorkerWorld
{
    private static ETutorialState StoredStep => (ETutorialState)Prefs.GetInt(CommonTypes.TUTORIAL_DATA_KEY, -1);

    private static void Bought(string prefix, int id, Sellable record)
    {
        record.Id = id;
        record.IsInitialized = true;
        DataService.SaveDataAsJson($"{prefix}_0_{id}", record);
    }

    [Fact]
    public void A_shelf_bought_past_the_upgrade_threshold_still_leads_on_to_the_upgrade_step()
    {
        // an earlier session bought store area 1, shelf 1 and shelf 3 (with the free shelf 0, three shelves)
        // and was killed in the quarter second before the upgrade step was stored
        Bought(CommonTypes.STAGE_DATA_KEY, 1, new Stage());
        Bought(CommonTypes.RAYON_DATA_KEY, 1, new Rayon());
        Bought(CommonTypes.RAYON_DATA_KEY, 3, new Rayon());
        Prefs.SetInt(CommonTypes.TUTORIAL_DATA_KEY, (int)ETutorialState.FIRST_NEW_RAYON);
        var announced = new List<ETutorialState>();
        EventService.AddListener<TutorialStateChangedEvent>(e => announced.Add(e.State));

        Boot();
        Assert.Equal(3, GameManager.Instance.GetRayons().Count(r => r.GetState()));
        Wallet.IncreaseCurrency(200, 0f, 0f);

        // the fourth shelf is the next purchase
        var shelf = Shelf(2);
        StandIn(AreaOf(shelf, CommonTypes.RAYON_TAG));
        Assert.True(Rt.RunUntil(shelf.GetState, maxSeconds: 3f), "shelf 2 is bought");
        Assert.Equal(ETutorialState.FIRST_UPGRADE, TutorialManager.Instance.GetState());

        Rt.RunFor(0.3f);
        Assert.Equal(ETutorialState.FIRST_UPGRADE, StoredStep);
        Assert.Equal([ETutorialState.FIRST_UPGRADE], announced);
        Assert.True(Fields.Get<VirtualCamera>(CameraManager.Instance, "m_upgradeCamera").IsLive);
    }
}
