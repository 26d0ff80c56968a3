/*
 * Sorts a copy of a sample of timings once, then reads its median, 99th percentile and extremes
 * from that copy.
 */
namespace Greyhalls.Bench;

/// <summary>Order statistics of a sample of timings.</summary>
public static class Stats
{
    public static double Percentile(IReadOnlyList<double> sorted, double p)
    {
        if (sorted.Count == 0) return double.NaN;
        // Four samples at p 50 give rank 1.5, halfway between the second and third.
        double rank = p / 100.0 * (sorted.Count - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static (double Median, double P99, double Min, double Max) Summarise(List<double> samples)
    {
        var s = samples.Order().ToList();
        return (Percentile(s, 50), Percentile(s, 99), s[0], s[^1]);
    }
}
