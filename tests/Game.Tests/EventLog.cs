/*
 * Turns six level events into text, so a test can compare a whole sequence as one list. Only
 * events dispatched after construction are recorded, and Clear drops those of the setup.
 */
using MERIDAX;

namespace Game.Tests;

/// <summary>Writes the level cycle's events as short lines, in dispatch order.</summary>
internal sealed class EventLog
{
    public readonly List<string> Lines = new();

    public EventLog()
    {
        EventService.AddListener<LevelStartEvent>(e => Lines.Add($"start {e.Id}"));
        EventService.AddListener<LevelDoneEvent>(e => Lines.Add($"done {e.Id} {e.Score}"));
        EventService.AddListener<LevelFailedEvent>(e => Lines.Add($"failed {e.Id} {e.Score}"));
        // The format drops trailing zeros: 0 gives "0" and 0.5 gives "0.5".
        EventService.AddListener<LoadLevelProgressEvent>(e => Lines.Add($"progress {e.Name} {e.Progress:0.##}"));
        EventService.AddListener<LoadLevelEvent>(e => Lines.Add($"loaded {e.Name}"));
        EventService.AddListener<ErrorEvent>(e => Lines.Add($"error {e.Message}"));
    }

    public void Clear() => Lines.Clear();
}
