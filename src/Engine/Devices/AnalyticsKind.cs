/*
 * Tells which of the three Analytics calls an AnalyticsRecord stands for.
 */
namespace Engine;

public enum AnalyticsKind
{
    GameStarted,
    GameFinished,
    Custom,
}
