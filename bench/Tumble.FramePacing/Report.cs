/*
 * Turns the collected samples into a markdown report and two CSV files. Build wraps each selection
 * of frames or latencies in a Distribution and prints its rows, histograms and verdicts against
 * the goals; WriteFrames and WriteTaps dump the raw samples behind them. Numbers are formatted
 * with the invariant culture where decimals appear, so the files read the same on every machine.
 * It only reads the log, the probe and the driver, and is called after the window has closed, when
 * they no longer change.
 */
using System.Globalization;
using System.Text;

namespace Tumble.FramePacing;

internal static class Report
{
    /// <summary>The frame target (40 per second) and the goals measured against it.</summary>
    private const double Target = 0.025;
    /// <summary>
    /// One and a half frame times, 37.5 ms; the latency goal below is two frame times, 50 ms.
    /// </summary>
    private const double P99Goal = 1.5 * Target;
    private const double MaxGoal = 0.100;
    private const double LatencyGoal = 2 * Target;

    public static string Build(FrameLog pacing, TapProbe probe, ReplayDriver? driver, double seconds, int taps, int errors, int levelsShown, int levelResets)
    {
        // Copied to an array because the samples come as a span, which the LINQ queries and
        // lambdas below cannot use.
        var frames = pacing.Samples.ToArray();
        var all = new Distribution(frames.Select(f => f.Interval));
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.AppendLine("## Frame pacing in the real window");
        sb.AppendLine();
        // The pattern also fails on a null driver, so the list is left out both then and when
        // every level entered had a schedule.
        var unscheduled = driver is { Unscheduled.Count: > 0 } ? "; levels without a schedule: " + string.Join(", ", driver.Unscheduled) : "";
        // The driver is null if the start-up callback never got to create it; its counts then read
        // 0.
        sb.AppendLine(inv, $"{frames.Length} frames over {(frames.Length > 0 ? frames[^1].At : 0):0} s of play ({seconds:0} s asked), {driver?.LevelsEntered ?? 0} level starts seen by the replay ({driver?.LevelsPassed ?? 0} onto another level, {driver?.Restarts ?? 0} restarted or skipped after {ReplayDriver.StuckAfterSeconds} s without a new start), {levelsShown} levels shown and {levelResets} level resets logged by the game, {driver?.TapsSent ?? 0} scheduled taps, {errors} errors logged{unscheduled}.");
        sb.AppendLine();
        sb.AppendLine("Interval between presented frames:");
        sb.AppendLine();
        sb.AppendLine(Distribution.Header);
        sb.AppendLine(all.Row("every frame"));
        // Splits the same intervals by what the game was doing, in the enum's order; activities
        // that never occurred get no row.
        foreach (var activity in Enum.GetValues<FrameActivity>())
        {
            var part = new Distribution(frames.Where(f => f.Activity == activity).Select(f => f.Interval));
            if (part.Count > 0) sb.AppendLine(part.Row(activity.ToString().ToLowerInvariant()));
        }
        // Frames during which the runtime collected at least once, to compare with the row of
        // every frame and see whether collections go along with long intervals.
        var collected = new Distribution(frames.Where(f => f.Collections0 + f.Collections1 + f.Collections2 > 0).Select(f => f.Interval));
        if (collected.Count > 0) sb.AppendLine(collected.Row("with a collection"));
        sb.AppendLine(new Distribution(frames.Select(f => f.Work)).Row("work per frame (not an interval)"));
        sb.AppendLine(new Distribution(frames.Select(f => f.Engine)).Row("of which the engine frame"));
        // Subtracted frame by frame before sorting, so this row's percentiles need not equal the
        // difference between the two rows above.
        sb.AppendLine(new Distribution(frames.Select(f => f.Work - f.Engine)).Row("of which present and swap"));
        sb.AppendLine();
        sb.AppendLine("Histogram: " + all.Histogram(20, 25, 30, 37.5, 50, 100));
        sb.AppendLine();
        var p99 = all.Percentile(99);
        // The limits themselves still pass: a p99 of exactly 37.5 ms is met, and CountAbove counts
        // strictly longer frames. Without frames p99 is NaN, and the comparison is false.
        sb.AppendLine(inv, $"Goal p99 ≤ {Distribution.Ms(P99Goal)} ms: {(p99 <= P99Goal ? "met" : "missed")} ({Distribution.Ms(p99)} ms). " +
                           $"Goal no frame over {Distribution.Ms(MaxGoal)} ms: {(all.CountAbove(MaxGoal) == 0 ? "met" : "missed")} " +
                           $"({all.CountAbove(MaxGoal)} over, longest {Distribution.Ms(all.Max)} ms).");
        // The generations overlap, because the runtime's count for a generation includes
        // collections of higher ones: a single gen2 collection adds one to all three sums.
        sb.AppendLine(inv, $"Collections during play: gen0 {frames.Sum(f => f.Collections0)}, gen1 {frames.Sum(f => f.Collections1)}, gen2 {frames.Sum(f => f.Collections2)}; " +
                           $"allocated on the main thread {frames.Sum(f => f.AllocatedBytes) / 1e6:0.0} MB ({(frames.Length > 0 ? frames.Sum(f => f.AllocatedBytes) / frames.Length : 0)} B per frame).");
        sb.AppendLine();
        sb.AppendLine("The longest frames:");
        sb.AppendLine();
        sb.AppendLine("| at s | interval ms | work ms | engine ms | activity | level | gen0/1/2 | allocated KB |");
        sb.AppendLine("|---|---|---|---|---|---|---|---|");
        // Twelve frames at most; the sort is stable, so equal intervals stay in time order. Level
        // is a zero-based index, shown from 1, and the -1 logged when there is no game shows as 0.
        foreach (var f in frames.OrderByDescending(f => f.Interval).Take(12))
            sb.AppendLine(inv, $"| {f.At:0.0} | {Distribution.Ms(f.Interval)} | {Distribution.Ms(f.Work)} | {Distribution.Ms(f.Engine)} | {f.Activity.ToString().ToLowerInvariant()} | {f.Level + 1} | {f.Collections0}/{f.Collections1}/{f.Collections2} | {f.AllocatedBytes / 1024.0:0} |");
        sb.AppendLine();

        sb.AppendLine("## Input to photon");
        sb.AppendLine();
        var latencies = new Distribution(probe.Latencies.Select(l => l.Seconds));
        var stopped = probe.Failure is null ? "" : "; the probe stopped: " + probe.Failure;
        // Measured and lost can add up to less than asked: a probe that stopped early sends no
        // more presses, and its reason is added at the end.
        sb.AppendLine(inv, $"{taps} presses asked, {latencies.Count} measured, {probe.Lost} lost (no launch within 1 s){stopped}.");
        sb.AppendLine();
        sb.AppendLine(Distribution.Header);
        sb.AppendLine(latencies.Row("press → launch presented"));
        sb.AppendLine();
        sb.AppendLine("Histogram: " + latencies.Histogram(25, 37.5, 50, 75, 100));
        // Counts presses by frames needed, fewest first. The first frame presented after the press
        // is number 1, so "2: 40" means that 40 launches showed on the second.
        var frameCounts = probe.Latencies.GroupBy(l => l.Frames).OrderBy(g => g.Key).Select(g => $"{g.Key}: {g.Count()}");
        sb.AppendLine();
        sb.AppendLine("Presented frames from the press to the launch shown (inclusive): " + string.Join(", ", frameCounts));
        sb.AppendLine();
        var p = latencies.Percentile(99);
        sb.AppendLine(inv, $"Goal ≤ {Distribution.Ms(LatencyGoal)} ms: median {Distribution.Ms(latencies.Percentile(50))} ms, " +
                           $"p99 {Distribution.Ms(p)} ms, {latencies.CountAbove(LatencyGoal)} of {latencies.Count} over.");
        return sb.ToString();
    }

    public static void WriteFrames(string path, FrameLog log)
    {
        var sb = new StringBuilder("at_s,interval_ms,work_ms,engine_ms,allocated_bytes,gen0,gen1,gen2,activity,level\n");
        // Unlike the report's table, this keeps every sample in time order. Fields are numbers or
        // enum names, so none needs quoting.
        foreach (var f in log.Samples)
            sb.Append(CultureInfo.InvariantCulture, $"{f.At:0.0000},{f.Interval * 1000:0.000},{f.Work * 1000:0.000},{f.Engine * 1000:0.000},{f.AllocatedBytes},{f.Collections0},{f.Collections1},{f.Collections2},{f.Activity},{f.Level + 1}\n");
        File.WriteAllText(path, sb.ToString());
    }

    public static void WriteTaps(string path, TapProbe probe)
    {
        var sb = new StringBuilder("latency_ms,frames\n");
        // One line for each measured launch, in the order pressed; lost presses have no latency
        // and do not appear.
        foreach (var (seconds, frames) in probe.Latencies)
            sb.Append(CultureInfo.InvariantCulture, $"{seconds * 1000:0.000},{frames}\n");
        File.WriteAllText(path, sb.ToString());
    }
}
