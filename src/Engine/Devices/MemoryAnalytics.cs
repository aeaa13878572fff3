namespace Engine;

/// <summary>Keeps the events in memory and sends them nowhere: the service of headless runs and tests.</summary>
public sealed class MemoryAnalytics : IAnalyticsService
{
    public List<AnalyticsRecord> Events { get; } = new();

    public void GameStarted(string levelName) => Events.Add(new AnalyticsRecord(AnalyticsKind.GameStarted, levelName));

    public void GameFinished(bool levelComplete, float score, string levelName)
        => Events.Add(new AnalyticsRecord(AnalyticsKind.GameFinished, levelName, levelComplete, score));

    public void CustomEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> properties)
        => Events.Add(new AnalyticsRecord(AnalyticsKind.Custom, eventName, Properties: properties.ToArray()));
}
