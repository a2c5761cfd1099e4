namespace Korvath.Bench;

/// <summary>Order statistics of a benchmark's samples.</summary>
public static class Stats
{
    /// <summary>The <paramref name="q"/> quantile (0..1) by the nearest-rank rule; the values need not be sorted.</summary>
    public static double P(IEnumerable<double> values, double q)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static double Median(IEnumerable<double> values) => P(values, 0.5);
}
