namespace Bench.Tasks;

/// <summary>An entry of the delay baseline's heap: due time, ties in the order they were pushed.</summary>
public readonly struct DueTime : IComparable<DueTime>
{
    public readonly double Due;
    public readonly long Seq;
    public readonly int Owner;

    public DueTime(double due, long seq, int owner)
    {
        Due = due;
        Seq = seq;
        Owner = owner;
    }

    public int CompareTo(DueTime other) => Due < other.Due ? -1 : Due > other.Due ? 1 : Seq.CompareTo(other.Seq);
}
