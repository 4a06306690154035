namespace Tumble.Solver.Replay;

/// <summary>
/// Whether a level played again in a reused world ends as it does in a fresh one: varied schedules (the stored one,
/// then its delays moved and cut short, half of them stopped at the landing as the search stops them) played one
/// after another in the reused world, then each again from a new game. The search's shortcut holds only while the
/// two agree.
/// </summary>
public static class ReuseCheck
{
    /// <summary>One line per schedule whose two runs differ; none when they all agree.</summary>
    public static List<string> Differences(LevelRunner reused, int levelIndex, IReadOnlyList<int> delays, int schedules, int seed = 5)
    {
        var random = new Random(seed);
        var plans = Enumerable.Range(0, schedules).Select(i => delays
            .Take(i == 0 ? delays.Count : random.Next(1, delays.Count + 1))
            .Select(d => i == 0 ? d : Math.Max(0, d + random.Next(-12, 13))).ToArray()).ToArray();
        // Every reused run first, so that each follows the end of the one before.
        var inReused = plans.Select((p, i) => reused.Run(levelIndex, TapPlan.AfterReady(p), LevelRunner.ReplayStepLimit, stopWhenLanded: i % 2 == 1)).ToArray();
        var differences = new List<string>();
        for (int i = 0; i < plans.Length; i++)
        {
            var a = inReused[i];
            var b = reused.Run(levelIndex, TapPlan.AfterReady(plans[i]), LevelRunner.ReplayStepLimit, stopWhenLanded: i % 2 == 1, fresh: true);
            if (a.ToString() != b.ToString() || a.Phase != b.Phase)
                differences.Add($"[{string.Join(",", plans[i])}]\n  reused: {a} {a.Phase}\n  fresh:  {b} {b.Phase}");
        }
        return differences;
    }
}
