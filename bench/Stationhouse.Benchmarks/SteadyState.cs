namespace Stationhouse.Benchmarks;

/// <summary>
/// Runs a benchmark's own work in its process until the code is settled (tiered compilation has
/// replaced the first, quick code with optimised code, loops included), so that the iterations
/// measured afterwards do not time a mix of cold and warm code.
/// </summary>
internal static class SteadyState
{
    /// <summary>
    /// Calls <paramref name="batch"/>, which runs a slice of the work and returns its figure (say the
    /// median milliseconds per frame), until the last three figures agree within
    /// <paramref name="tolerance"/> — at least <paramref name="minBatches"/> and at most
    /// <paramref name="maxBatches"/> times — and returns how many batches that took.
    /// </summary>
    public static int Settle(Func<double> batch, int minBatches = 5, int maxBatches = 40, double tolerance = 0.05)
    {
        double a = double.NaN, b = double.NaN;
        for (int i = 1; i <= maxBatches; i++)
        {
            double c = batch();
            double lo = Math.Min(a, Math.Min(b, c)), hi = Math.Max(a, Math.Max(b, c));
            if (i >= minBatches && hi - lo <= tolerance * lo) return i;
            (a, b) = (b, c);
        }
        return maxBatches;
    }

    /// <summary>The median of the first <paramref name="count"/> values (reorders a copy).</summary>
    public static double Median(double[] values, int count)
    {
        if (count == 0) return 0;
        var copy = values[..count];
        Array.Sort(copy);
        return count % 2 == 1 ? copy[count / 2] : (copy[count / 2 - 1] + copy[count / 2]) / 2;
    }
}
