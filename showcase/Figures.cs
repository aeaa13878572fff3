namespace Showcase;

/// <summary>How the showcase's benchmarks sum up their rounds: the median, and the median with the spread.</summary>
public static class Figures
{
    /// <summary>The middle value (the upper of the two middle ones), 0 of none.</summary>
    public static double Median(IReadOnlyList<double> values)
    {
        if (values.Count == 0) return 0;
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    /// <summary>"median (min to max)", each in <paramref name="format"/>, the median padded to <paramref name="width"/>.</summary>
    public static string Spread(IReadOnlyList<double> values, string format, int width = 0)
    {
        var sorted = values.Order().ToArray();
        return $"{sorted[sorted.Length / 2].ToString(format).PadLeft(width)} ({sorted[0].ToString(format)} to {sorted[^1].ToString(format)})";
    }
}
