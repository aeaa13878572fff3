namespace Desktop;

/// <summary>One notification of the schedule file, as the game last handed it over.</summary>
public sealed class ScheduledReminder
{
    public int Id { get; set; }
    public string Channel { get; set; } = "";
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public DateTimeOffset FireTimeUtc { get; set; }
    /// <summary>0 for a reminder that fires once.</summary>
    public long RepeatSeconds { get; set; }
    /// <summary>The user manager's timer that shows it, or null when the game shows it itself.</summary>
    public string? TimerUnit { get; set; }
    /// <summary>When the game last showed it, so an occurrence is shown once.</summary>
    public DateTimeOffset? LastShownUtc { get; set; }
    /// <summary>The notification service's id of the shown notification, for taking it away on cancel.</summary>
    public uint? ShownId { get; set; }

    /// <summary>The latest occurrence at or before <paramref name="now"/>, or null before the first.</summary>
    public DateTimeOffset? LatestOccurrence(DateTimeOffset now)
    {
        if (now < FireTimeUtc) return null;
        if (RepeatSeconds <= 0) return FireTimeUtc;
        long periods = (long)((now - FireTimeUtc).TotalSeconds / RepeatSeconds);
        return FireTimeUtc.AddSeconds((double)periods * RepeatSeconds);
    }
}
