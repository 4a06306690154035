using Tumble.Solver.Replay;

namespace Tumble.Solver.Search;

/// <summary>
/// How the search tries delays and tells places apart on one kind of level.
/// </summary>
/// <param name="MaxDelay">Delays tried after each ready step.</param>
/// <param name="DelayStep">Every how many steps a delay is tried; the winner's windows are measured step by step all the same.</param>
/// <param name="Beam">Prefixes kept per tap count, most stars first.</param>
/// <param name="Finalists">Winning prefixes whose last tap is centred and measured before the best is chosen.</param>
/// <param name="TimeBucket">
/// Above zero: two prefixes are the same position only when they also became ready within the same this many
/// steps (the hazards then stand nearly alike too); zero: the place is the position.
/// </param>
public sealed record SearchProfile(int MaxDelay, int DelayStep, int Beam, int Finalists, int TimeBucket);

public sealed record SearchOptions
{
    public int MaxTaps { get; init; } = 24;

    public int StepLimit { get; init; } = 4000;

    /// <summary>How far one tap is shifted each way when its window is measured.</summary>
    public int MaxShift { get; init; } = 60;

    /// <summary>
    /// Finalists in a music level unless <see cref="Finalists"/> is set, whose taps are not moved to the middle of
    /// their windows afterwards: its runs last the whole track, so every measuring run costs a whole track's play.
    /// The search already keeps the middle of the longest run of delays that reach each place.
    /// </summary>
    public int TimedFinalists { get; init; } = 1;

    /// <summary>How far a music level's tap is moved each way when its window is measured: every step costs a whole track's run.</summary>
    public int TimedMaxShift { get; init; } = 30;

    /// <summary>The narrowest window a stored schedule may have.</summary>
    public int MinWindow { get; init; } = 3;

    /// <summary>The step a stored schedule's win may come in at the soonest: a quicker win is no answer, the search looks further.</summary>
    public int MinEndStep { get; init; }

    /// <summary>
    /// Levels whose pieces stand still or run on their own clocks (hiding lines, the music), told apart by place
    /// and phase: every delay up to a full round of the longest line or a circle, and a wide beam.
    /// </summary>
    public SearchProfile Timed { get; init; } = new(MaxDelay: 160, DelayStep: 1, Beam: 24, Finalists: 4, TimeBucket: 0);

    /// <summary>
    /// Levels with moving hazards, searched over tap times: delays up to a slow ring's turn or a laser's cycle on a
    /// stride of three (no tap window may be narrower than three steps, so every winning window holds one of them,
    /// and the search is a third of the runs), positions told apart by when the avatar got there, a narrower beam
    /// (positions differ by time as well as by place) and more finalists (more winning prefixes are close calls).
    /// </summary>
    public SearchProfile Moving { get; init; } = new(MaxDelay: 150, DelayStep: 3, Beam: 12, Finalists: 6, TimeBucket: 6);

    /// <summary>Set on the command line: they replace the profile's own value whichever kind of level it is.</summary>
    public int? DelayStep { get; init; }
    public int? Beam { get; init; }
    public int? MaxDelay { get; init; }
    public int? Finalists { get; init; }

    /// <param name="music">A level played to a track: its finalists are <see cref="TimedFinalists"/> unless set.</param>
    public SearchProfile ProfileFor(bool movingHazards, bool music = false)
    {
        var p = movingHazards ? Moving : Timed;
        return p with
        {
            DelayStep = DelayStep ?? p.DelayStep,
            Beam = Beam ?? p.Beam,
            MaxDelay = MaxDelay ?? p.MaxDelay,
            Finalists = Finalists ?? (music ? TimedFinalists : p.Finalists),
        };
    }
}

/// <param name="EndStep">The step the winning run ends in: how long the level takes to play this way.</param>
public sealed record SearchResult(IReadOnlyList<int> TapSteps, IReadOnlyList<int> Delays, IReadOnlyList<int> Windows, IReadOnlyList<string> Route, int Runs, int EndStep);

/// <summary>
/// Finds a winning tap schedule with the fewest taps: a breadth-first search over the delay of each tap after the
/// avatar becomes ready, every candidate replayed from the level start. Prefixes that end in the same place (piece,
/// stars caught, running direction) are the same position in a level without moving parts, so only the first of
/// them is kept; deaths are dropped. In a level with moving hazards the place is not enough: the search is over tap
/// times, a position is the place and the time the avatar became ready (to a few steps), waiting on a point counts,
/// and the delays are tried on a stride no winning window can slip through. The winner's taps are moved to the
/// middle of their windows.
/// </summary>
public sealed class ScheduleSearch(LevelRunner runner, int levelIndex, SearchOptions options, Action<string>? progress = null)
{
    private int _runs;
    private SearchProfile _profile = options.Timed;
    private bool _music;

    private sealed record Node(int[] Delays, RunResult Result);

    public SearchResult? Solve()
    {
        var start = runner.Run(levelIndex, TapPlan.None, 1);
        _music = start.IsTimed;
        _profile = options.ProfileFor(start.HasMovingHazards, _music);
        var frontier = new List<Node> { new([], start) };
        var seen = new HashSet<string> { Key(start) };
        for (int depth = 1; depth <= options.MaxTaps && frontier.Count > 0; depth++)
        {
            var next = new List<Node>();
            var winners = new Dictionary<string, (int[] Prefix, List<int> Delays)>();
            foreach (var node in frontier)
            {
                // Every delay that reaches a new place is kept until the parent is done: the child stored for the
                // place is the middle of the longest run of delays reaching it, the most forgiving way there (runs
                // on the stride count as unbroken).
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
                    var run = LongestRun(list.Select(x => x.Delay).ToList(), Stride);
                    var pick = list.First(x => x.Delay == run[run.Length / 2]);
                    next.Add(new Node(node.Delays.Append(pick.Delay).ToArray(), pick.Result));
                }
            }
            var best = next.Count == 0 ? null : next.MaxBy(n => n.Result.StarsCaught.Count);
            progress?.Invoke($"  {depth} tap(s): {frontier.Count} prefix(es) tried, {next.Count} new place(s), {winners.Count} winning prefix(es), {_runs} runs"
                + (best is null ? "" : $", best {best.Result.StarsCaught.Count}/{best.Result.StarsTotal} stars at step {best.Result.EndStep}"));
            // A schedule whose narrowest window is too tight to ask of a player is no answer: look one tap further.
            if (winners.Count > 0 && Finish(winners.Values) is { } found)
            {
                if (found.Windows.Min() >= options.MinWindow) return found;
                progress?.Invoke($"  the best winner's windows [{string.Join(",", found.Windows)}] are too narrow to keep (taps [{string.Join(",", found.TapSteps)}])");
            }
            // Most stars first; with moving hazards, of equals the one ready soonest, which leaves the most time. A
            // music level brings its stars with its track and keeps them: of equals the one furthest into the track,
            // or a search that taps at once would never get there.
            frontier = next.OrderByDescending(n => n.Result.StarsCaught.Count)
                .ThenBy(n => _music ? -n.Result.EndStep : _profile.TimeBucket > 0 ? n.Result.EndStep : 0)
                .Take(_profile.Beam).ToList();
        }
        return null;
    }

    /// <summary>
    /// The delays of the profile, on its stride. A point holds the avatar still: in a level without moving or
    /// timed parts waiting there changes nothing.
    /// </summary>
    private IEnumerable<int> DelaysFor(RunResult at)
    {
        if (!at.HasMovingHazards && at.PieceKind == nameof(GeometricPoint) && at.Phase.Length == 0) return [0];
        return Enumerable.Range(0, _profile.MaxDelay / _profile.DelayStep + 1).Select(i => i * _profile.DelayStep);
    }

    /// <summary>
    /// The place a prefix reaches; with timed pieces, when it gets there in their cycles is part of it, and with
    /// moving hazards the step it got there.
    /// </summary>
    private string Key(RunResult r)
    {
        var place = $"{r.Piece}|{string.Join(",", r.StarsCaught)}|{r.RunningForward}|{r.Phase}";
        return _profile.TimeBucket > 0 ? place + "|" + r.EndStep / _profile.TimeBucket : place;
    }

    private SearchResult? Finish(IEnumerable<(int[] Prefix, List<int> Delays)> winners)
    {
        var meters = new ScheduleMeters(runner, levelIndex, options);
        SearchResult? best = null;
        foreach (var (prefix, lasts) in winners.OrderByDescending(w => LongestRun(w.Delays, Stride).Length).Take(_profile.Finalists))
        {
            var run = LongestRun(lasts, Stride);
            var chosen = prefix.Append(run[run.Length / 2]).ToArray();
            var delays = _music ? chosen : meters.AfterReady.Centre(chosen);
            var r = runner.Run(levelIndex, TapPlan.AfterReady(delays), options.StepLimit);
            // Centring can make a run win before its last taps come due: those taps are then no part of the schedule,
            // and its delays and windows must stop where its taps do.
            if (r.Won && r.TapSteps.Count < delays.Length) delays = delays[..r.TapSteps.Count];
            if (!r.Won || !WinsAfresh(r)) continue;
            if (r.EndStep < options.MinEndStep)
            {
                progress?.Invoke($"  a winner ends at step {r.EndStep}, before step {options.MinEndStep}: too quick to keep");
                continue;
            }
            // A finalist is only worth measuring to the end while it can still beat the best so far: on a music
            // level each window costs dozens of whole-track runs, and most finalists fall at one close tap.
            int beat = best is null ? 0 : Math.Max(options.MinWindow, best.Windows.Min() + 1);
            var windows = meters.Windows(_music, r.TapSteps, delays, beat);
            if (windows.Length < delays.Length)
            {
                progress?.Invoke($"  a finalist's tap {windows.Length} has a window of {windows[^1]}, no wider than the best's: not measured on");
                continue;
            }
            if (best is null || windows.Min() > best.Windows.Min())
                best = new SearchResult(r.TapSteps, delays, windows, r.Route, 0, r.EndStep);
        }
        _runs += meters.Runs;
        return best is null ? null : best with { Runs = _runs };
    }

    /// <summary>
    /// The run played back as the stored schedule is, from a freshly booted game: the search's own runs may share
    /// one world, and only what wins from a new one may be stored.
    /// </summary>
    private bool WinsAfresh(RunResult r)
    {
        _runs++;
        var again = runner.Run(levelIndex, TapPlan.AtSteps(r.TapSteps), options.StepLimit, fresh: true);
        if (again.Won && again.TapSteps.SequenceEqual(r.TapSteps)) return true;
        progress?.Invoke($"  a winner of the search does not win from a new game ({again}); the next finalist is tried");
        return false;
    }

    /// <summary>The spacing of the delays that were tried.</summary>
    private int Stride => _profile.DelayStep;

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
