namespace Engine;

/// <summary>The game's analytics service; the host plugs in its own, and without one events stay in memory.</summary>
public static class Analytics
{
    private static IAnalyticsService s_service = new MemoryAnalytics();

    public static IAnalyticsService Service
    {
        get => s_service;
        set => s_service = value ?? new MemoryAnalytics();
    }

    public static void GameStarted(string levelName) => s_service.GameStarted(levelName);

    public static void GameFinished(bool levelComplete, float score, string levelName) => s_service.GameFinished(levelComplete, score, levelName);

    public static void CustomEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> properties) => s_service.CustomEvent(eventName, properties);
}
