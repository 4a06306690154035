using Tumble.Solver.Replay;
using Tumble.Solver.Solutions;

namespace Tumble.Solver.Search;

/// <summary>
/// A stored schedule's windows measured again on today's game, the way the search measured them when it stored the
/// schedule: a change to the game that leaves every schedule winning can still narrow a tap's window, and the stored
/// figures would go on claiming the old width.
/// </summary>
public static class StoredWindows
{
    public static int[] Measure(LevelRunner runner, int levelIndex, LevelSolution solution, SearchOptions options)
    {
        var start = runner.Run(levelIndex, TapPlan.None, 1);
        return new ScheduleMeters(runner, levelIndex, options).Windows(start.IsTimed, solution.Taps, solution.Delays);
    }
}
