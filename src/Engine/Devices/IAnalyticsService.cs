namespace Engine;

/// <summary>Where the game's analytics events go. Calls are made on the main thread and return at once.</summary>
public interface IAnalyticsService
{
    void GameStarted(string levelName);

    void GameFinished(bool levelComplete, float score, string levelName);

    /// <summary><paramref name="properties"/> are in the order the caller added them.</summary>
    void CustomEvent(string eventName, IReadOnlyList<KeyValuePair<string, object>> properties);
}
