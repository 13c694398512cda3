namespace Kerbrunner.Bench;

/// <summary>Order statistics of a set of samples.</summary>
internal static class Stats
{
    /// <summary>The nearest-rank percentile (<paramref name="p"/> from 0 to 1); 0 for no samples.</summary>
    public static double Percentile(IReadOnlyCollection<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    public static double Median(IReadOnlyCollection<double> values) => Percentile(values, 0.5);

    public static double P99(IReadOnlyCollection<double> values) => Percentile(values, 0.99);
}
