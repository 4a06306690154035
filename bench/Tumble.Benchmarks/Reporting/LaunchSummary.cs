using System.Globalization;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Reports;

namespace Tumble.Benchmarks.Reporting;

/// <summary>
/// The figures of a run with several launches (<c>--launchCount N</c>), one row per benchmark: the mean of each
/// launch, their median and spread, and the ratio of medians against the baseline of the same run. Separate
/// processes of the same code can settle at quite different speeds, so one launch cannot tell a small change from
/// noise; the spread across launches shows how far a figure can be trusted. Also written to
/// BenchmarkDotNet.Artifacts/results/launches.md.
/// </summary>
internal static class LaunchSummary
{
    public static void Write(IEnumerable<Summary> summaries, TextWriter console)
    {
        var text = new StringWriter(CultureInfo.InvariantCulture);
        foreach (var summary in summaries) Write(summary, text);
        if (text.GetStringBuilder().Length == 0) return;
        console.WriteLine();
        console.Write(text.ToString());
        try
        {
            var folder = Path.Combine("BenchmarkDotNet.Artifacts", "results");
            Directory.CreateDirectory(folder);
            File.AppendAllText(Path.Combine(folder, "launches.md"), text.ToString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            console.WriteLine("launch summary not saved: " + ex.Message);
        }
    }

    private static void Write(Summary summary, TextWriter w)
    {
        var rows = summary.Reports.Select(r => (Report: r, Launches: LaunchMeans(r))).Where(x => x.Launches.Count > 0).ToList();
        if (rows.Count == 0) return;
        w.WriteLine($"### {summary.Title}");
        w.WriteLine();
        w.WriteLine("| Benchmark | Launches | Median of launch means | Spread (min–max) | Ratio of medians to baseline | Allocated/op |");
        w.WriteLine("|---|---|---|---|---|---|");
        foreach (var (report, launches) in rows)
        {
            var baseline = BaselineOf(summary, report);
            var median = Median(launches);
            var ratio = baseline is { Count: > 0 } b ? (median / Median(b)).ToString("0.00", CultureInfo.InvariantCulture) : "—";
            var spread = $"{Format(launches.Min())}–{Format(launches.Max())} (±{(launches.Max() - launches.Min()) / 2 / median * 100:0}%)";
            var allocated = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) is long bytes ? bytes + " B" : "—";
            var name = report.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo;
            if (report.BenchmarkCase.HasParameters) name += " " + report.BenchmarkCase.Parameters.DisplayInfo;
            w.WriteLine($"| {name} | {launches.Count} | {Format(median)} | {spread} | {ratio} | {allocated} |");
        }
        w.WriteLine();
    }

    /// <summary>The baseline of the same parameters, measured in the same run.</summary>
    private static List<double>? BaselineOf(Summary summary, BenchmarkReport report)
    {
        var baseline = summary.GetBaseline(summary.GetLogicalGroupKey(report.BenchmarkCase));
        if (baseline is null) return null;
        var baseReport = summary.Reports.FirstOrDefault(r => ReferenceEquals(r.BenchmarkCase, baseline));
        return baseReport is null ? null : LaunchMeans(baseReport);
    }

    /// <summary>Nanoseconds per operation, the mean of each launch's measured workload iterations.</summary>
    private static List<double> LaunchMeans(BenchmarkReport report) =>
    [
        .. report.AllMeasurements
            .Where(m => m.IterationMode == IterationMode.Workload && m.IterationStage == IterationStage.Actual && m.Operations > 0)
            .GroupBy(m => m.LaunchIndex)
            .OrderBy(g => g.Key)
            .Select(g => g.Average(m => m.Nanoseconds / m.Operations)),
    ];

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string Format(double ns) => ns switch
    {
        >= 1e6 => (ns / 1e6).ToString("0.00", CultureInfo.InvariantCulture) + " ms",
        >= 1e3 => (ns / 1e3).ToString("0.0", CultureInfo.InvariantCulture) + " µs",
        _ => ns.ToString("0", CultureInfo.InvariantCulture) + " ns",
    };
}
