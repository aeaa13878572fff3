using MERIDAX;

namespace Game.Tests.Playthrough;

/// <summary>One stay on a level, from its start to the start of the next: what it took and what it showed.</summary>
internal sealed class Visit
{
    public Visit(int counter, int levelId, float start)
    {
        Counter = counter;
        LevelId = levelId;
        Start = start;
    }

    /// <summary>The progress counter the level was played with (0 for the first launch).</summary>
    public int Counter { get; }

    public int LevelId { get; }

    /// <summary>Simulated seconds of the session when the level had started.</summary>
    public float Start { get; }

    public float? End { get; set; }

    public float Duration => (End ?? Start) - Start;

    public ETutorialState TutorialAtEnd { get; set; }

    public int MostObjects { get; set; }

    public int MostCustomers { get; set; }

    public int Customers { get; set; }

    public int Couriers { get; set; }

    public long Income { get; set; }

    public int WalletAtStart { get; set; }

    public int WalletAtEnd { get; set; }

    /// <summary>The level's saved records as the visit began, by key.</summary>
    public Dictionary<string, string> RecordsAtStart { get; } = new();

    /// <summary>The keys of the level's records, for the look at them when the level is left.</summary>
    public List<string> Keys { get; } = new();

    public override string ToString()
        => $"counter {Counter} (level {LevelId}): {Duration:0} s, wallet {WalletAtStart} to {WalletAtEnd}, income {Income}, {Customers} customers, {Couriers} couriers, most objects {MostObjects}, tutorial {TutorialAtEnd}";
}
