/*
 * Sorts a set of durations once, then reads every figure from that array: percentiles, counts over
 * a limit, a markdown row and a histogram. Values stay in seconds inside; Ms and Histogram turn
 * them into milliseconds for display. An empty set is allowed: its mean, maximum and percentiles
 * are NaN, which Ms shows as a dash.
 */
using System.Globalization;

namespace Tumble.FramePacing;

/// <summary>Percentiles of a set of durations in seconds, shown in milliseconds.</summary>
internal sealed class Distribution
{
    private readonly double[] _sorted;

    public Distribution(IEnumerable<double> seconds) => _sorted = [.. seconds.Order()];

    public int Count => _sorted.Length;

    public double Max => _sorted.Length == 0 ? double.NaN : _sorted[^1];

    public double Mean => _sorted.Length == 0 ? double.NaN : _sorted.Average();

    /// <summary>The nearest-rank percentile (p in 0..100).</summary>
    public double Percentile(double p)
    {
        if (_sorted.Length == 0) return double.NaN;
        // With 5 values, p 50 gives 2.5, rounded up to rank 3, index 2; p 0 gives rank 0, which
        // the clamp lifts to the first value.
        var rank = (int)Math.Ceiling(p / 100 * _sorted.Length);
        return _sorted[Math.Clamp(rank - 1, 0, _sorted.Length - 1)];
    }

    public int CountAbove(double seconds) => _sorted.Length - UpperBound(seconds);

    /// <summary>
    /// Binary search for the first index whose element exceeds value, so equal ones do not count as
    /// above: in [20, 25, 25, 30], 25 gives 3, leaving one above.
    /// </summary>
    private int UpperBound(double value)
    {
        int lo = 0, hi = _sorted.Length;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_sorted[mid] <= value) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    public static string Ms(double seconds) => double.IsNaN(seconds) ? "—" : (seconds * 1000).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A markdown table row of the usual figures.</summary>
    public string Row(string label) =>
        $"| {label} | {Count} | {Ms(Mean)} | {Ms(Percentile(50))} | {Ms(Percentile(90))} | {Ms(Percentile(99))} | {Ms(Percentile(99.9))} | {Ms(Max)} |";

    public const string Header = "| | n | mean ms | p50 | p90 | p99 | p99.9 | max |\n|---|---|---|---|---|---|---|---|";

    /// <summary>How many fall in each bucket (upper bounds in milliseconds, the last open).</summary>
    public string Histogram(params double[] boundsMs)
    {
        var parts = new List<string>();
        var lower = 0.0;
        // Bounds must ascend, since each becomes the next bucket's exclusive lower edge: with 20
        // and 25, a 25 ms value counts in 20–25.
        foreach (var bound in boundsMs.Append(double.PositiveInfinity))
        {
            var n = _sorted.Count(v => v * 1000 > lower && v * 1000 <= bound);
            var label = double.IsPositiveInfinity(bound) ? $"> {lower:0.#}" : $"{lower:0.#}–{bound:0.#}";
            parts.Add($"{label} ms: {n}");
            lower = bound;
        }
        return string.Join(", ", parts);
    }
}
