namespace Engine;

/// <summary>One analytics call as <see cref="MemoryAnalytics"/> keeps it.</summary>
public sealed record AnalyticsRecord(
    AnalyticsKind Kind,
    string Name,
    bool LevelComplete = false,
    float Score = 0f,
    IReadOnlyList<KeyValuePair<string, object>>? Properties = null);
