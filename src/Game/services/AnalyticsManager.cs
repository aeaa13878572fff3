using System.Globalization;
using Engine;

namespace MERIDAX;

/// <summary>
/// Turns the level and purchase events into analytics events and keeps the play time of all runs, in game
/// time, under "play_time". The time is stored on every level and purchase event, every 30 s of play and when
/// the manager goes, so a crash or a kill loses at most half a minute.
/// </summary>
public class AnalyticsManager : Singleton<AnalyticsManager>
{
    /// <summary>Seconds of play between two stores of the play time.</summary>
    public const float SaveInterval = 30f;

    private float playTime;
    private float unsavedTime;

    protected override void Awake()
    {
        playTime = Prefs.GetFloat(CommonTypes.PLAY_TIME_DATA_KEY, 0f);
        EventService.AddListener<LevelStartEvent>(OnLevelStart);
        EventService.AddListener<LevelDoneEvent>(OnLevelDone);
        EventService.AddListener<LevelFailedEvent>(OnLevelFailed);
        EventService.AddListener<SellablePurchasedEvent>(OnPurchasedSellable);
        EventService.AddListener<UpgradePurchasedEvent>(OnUpgradePurchasedEvent);
        base.Awake();
    }

    protected override void Update()
    {
        playTime += Time.deltaTime;
        unsavedTime += Time.deltaTime;
        if (unsavedTime >= SaveInterval) SavePlayTime();
    }

    protected override void OnDestroy()
    {
        SavePlayTime();
        EventService.RemoveListener<LevelStartEvent>(OnLevelStart);
        EventService.RemoveListener<LevelDoneEvent>(OnLevelDone);
        EventService.RemoveListener<LevelFailedEvent>(OnLevelFailed);
        EventService.RemoveListener<SellablePurchasedEvent>(OnPurchasedSellable);
        EventService.RemoveListener<UpgradePurchasedEvent>(OnUpgradePurchasedEvent);
        base.OnDestroy();
    }

    public float GetPlayTime() => playTime;

    protected virtual void OnLevelStart(LevelStartEvent e)
    {
        Analytics.GameStarted(LevelName(e.Id));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Level Started. ID : {0}", e.Id));
        SavePlayTime();
    }

    protected virtual void OnLevelDone(LevelDoneEvent e)
    {
        Analytics.GameFinished(true, e.Score, LevelName(e.Id));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Level Done. ID : {0}", e.Id));
        SavePlayTime();
    }

    protected virtual void OnLevelFailed(LevelFailedEvent e)
    {
        Analytics.GameFinished(false, e.Score, LevelName(e.Id));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Level Failed. ID : {0}", e.Id));
        SavePlayTime();
    }

    private void OnPurchasedSellable(SellablePurchasedEvent e)
    {
        Analytics.CustomEvent("sellable_purchased",
        [
            new("name", e.Sellable?.GetDataKey ?? ""),
            new("time", playTime),
        ]);
        SavePlayTime();
    }

    private void OnUpgradePurchasedEvent(UpgradePurchasedEvent e)
    {
        Analytics.CustomEvent("upgrade_purchased",
        [
            new("name", e.Type.ToString()),
            new("level", e.Level),
            new("time", playTime),
        ]);
        SavePlayTime();
    }

    private static string LevelName(int id) => string.Format(CultureInfo.InvariantCulture, "level_{0}", id);

    private void SavePlayTime()
    {
        Prefs.SetFloat(CommonTypes.PLAY_TIME_DATA_KEY, playTime);
        unsavedTime = 0f;
    }
}
