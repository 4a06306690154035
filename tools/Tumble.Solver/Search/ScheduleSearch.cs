using Tumble.Solver.Replay;

namespace Tumble.Solver.Search;

public sealed record SearchOptions
{
    public int MaxTaps { get; init; } = 8;

    /// <summary>Delays tried after each ready step: enough for a full round of the longest line or a circle.</summary>
    public int MaxDelay { get; init; } = 160;

    /// <summary>Every how many steps a delay is tried; the winner's windows are measured step by step all the same.</summary>
    public int DelayStep { get; init; } = 1;

    /// <summary>Prefixes kept per tap count, most stars first.</summary>
    public int Beam { get; init; } = 24;

    public int StepLimit { get; init; } = 4000;

    /// <summary>Winning prefixes whose last tap is centred and measured before the best is chosen.</summary>
    public int Finalists { get; init; } = 4;

    /// <summary>How far one tap is shifted each way when its window is measured.</summary>
    public int MaxShift { get; init; } = 60;
}

public sealed record SearchResult(IReadOnlyList<int> TapSteps, IReadOnlyList<int> Delays, IReadOnlyList<int> Windows, IReadOnlyList<string> Route, int Runs);

/// <summary>
/// Finds a winning tap schedule with the fewest taps: a breadth-first search over the delay of each tap after the
/// avatar becomes ready, every candidate replayed from the level start. Prefixes that end in the same place (piece,
/// stars caught, running direction) are the same position in a level without moving parts, so only the first of
/// them is kept; deaths are dropped. The winner's taps are moved to the middle of their windows.
/// </summary>
public sealed class ScheduleSearch(LevelRunner runner, int levelIndex, SearchOptions options, Action<string>? progress = null)
{
    private int _runs;

    private sealed record Node(int[] Delays, RunResult Result);

    public SearchResult? Solve()
    {
        var start = runner.Run(levelIndex, TapPlan.None, 1);
        var frontier = new List<Node> { new([], start) };
        var seen = new HashSet<string> { Key(start) };
        for (int depth = 1; depth <= options.MaxTaps && frontier.Count > 0; depth++)
        {
            var next = new List<Node>();
            var winners = new Dictionary<string, (int[] Prefix, List<int> Delays)>();
            foreach (var node in frontier)
            {
                // Every delay that reaches a new place is kept until the parent is done: the child stored for the
                // place is the middle of the longest run of delays reaching it, the most forgiving way there.
                var reached = new Dictionary<string, List<(int Delay, RunResult Result)>>();
                foreach (int d in DelaysFor(node.Result))
                {
                    var delays = node.Delays.Append(d).ToArray();
                    _runs++;
                    var r = runner.Run(levelIndex, TapPlan.AfterReady(delays), options.StepLimit, stopWhenLanded: true);
                    if (r.Won)
                    {
                        string prefixKey = string.Join(",", node.Delays);
                        if (!winners.TryGetValue(prefixKey, out var w)) winners[prefixKey] = w = (node.Delays, []);
                        w.Delays.Add(d);
                    }
                    else if (r.Outcome == RunOutcome.Landed && !seen.Contains(Key(r)))
                    {
                        if (!reached.TryGetValue(Key(r), out var list)) reached[Key(r)] = list = [];
                        list.Add((d, r));
                    }
                }
                foreach (var (key, list) in reached)
                {
                    seen.Add(key);
                    var run = LongestRun(list.Select(x => x.Delay).ToList());
                    var pick = list.First(x => x.Delay == run[run.Length / 2]);
                    next.Add(new Node(node.Delays.Append(pick.Delay).ToArray(), pick.Result));
                }
            }
            progress?.Invoke($"  {depth} tap(s): {frontier.Count} prefix(es) tried, {next.Count} new place(s), {winners.Count} winning prefix(es), {_runs} runs");
            if (winners.Count > 0) return Finish(winners.Values);
            frontier = next.OrderByDescending(n => n.Result.StarsCaught.Count).Take(options.Beam).ToList();
        }
        return null;
    }

    /// <summary>A point holds the avatar still: in a level without timed parts waiting there changes nothing.</summary>
    private IEnumerable<int> DelaysFor(RunResult at) =>
        at.PieceKind == nameof(GeometricPoint) && at.Phase.Length == 0 ? [0] : Enumerable.Range(0, options.MaxDelay / options.DelayStep + 1).Select(i => i * options.DelayStep);

    /// <summary>The place a prefix reaches; with timed pieces, when it gets there in their cycles is part of it.</summary>
    private static string Key(RunResult r) => $"{r.Piece}|{string.Join(",", r.StarsCaught)}|{r.RunningForward}|{r.Phase}";

    private SearchResult Finish(IEnumerable<(int[] Prefix, List<int> Delays)> winners)
    {
        var meter = new WindowMeter(runner, levelIndex, options.StepLimit, options.MaxShift);
        SearchResult? best = null;
        foreach (var (prefix, lasts) in winners.OrderByDescending(w => LongestRun(w.Delays).Length).Take(options.Finalists))
        {
            var run = LongestRun(lasts);
            var delays = meter.Centre(prefix.Append(run[run.Length / 2]).ToArray());
            var windows = meter.Windows(delays);
            var r = runner.Run(levelIndex, TapPlan.AfterReady(delays), options.StepLimit);
            if (!r.Won) continue;
            if (best is null || windows.Min() > best.Windows.Min())
                best = new SearchResult(r.TapSteps, delays, windows, r.Route, 0);
        }
        return (best ?? throw new InvalidOperationException("no winning schedule survived centring")) with { Runs = _runs + meter.Runs };
    }

    private int[] LongestRun(List<int> sorted) => LongestRun(sorted, options.DelayStep);

    private static int[] LongestRun(List<int> sorted, int step)
    {
        int bestStart = 0, bestLen = 0;
        for (int i = 0; i < sorted.Count;)
        {
            int j = i;
            while (j + 1 < sorted.Count && sorted[j + 1] <= sorted[j] + step) j++;
            if (j - i + 1 > bestLen) { bestLen = j - i + 1; bestStart = i; }
            i = j + 1;
        }
        return sorted.Skip(bestStart).Take(bestLen).ToArray();
    }
}
