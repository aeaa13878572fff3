namespace Bench.Navigation;

/// <summary>An entry of the plain A*'s open list: lowest f first, ties to the one nearer the goal.</summary>
public readonly struct OpenCell : IComparable<OpenCell>
{
    public readonly int Cell;
    public readonly float F, H;

    public OpenCell(int cell, float f, float h)
    {
        Cell = cell;
        F = f;
        H = h;
    }

    public int CompareTo(OpenCell other) => F < other.F ? -1 : F > other.F ? 1 : H.CompareTo(other.H);
}
