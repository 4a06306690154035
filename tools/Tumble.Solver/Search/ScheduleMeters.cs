using Tumble.Solver.Replay;

namespace Tumble.Solver.Search;

/// <summary>
/// The two ways a schedule's windows are measured, chosen in one place for the search and for a stored schedule
/// measured again: in a music level on the taps' own steps (the player keeps to the beat), elsewhere on each tap's
/// delay after its ready step.
/// </summary>
public sealed class ScheduleMeters(LevelRunner runner, int levelIndex, SearchOptions options)
{
    public WindowMeter AfterReady { get; } = new(runner, levelIndex, options.StepLimit, options.MaxShift);

    public WindowMeter OnTheBeat { get; } = new(runner, levelIndex, options.StepLimit, options.TimedMaxShift, onTheBeat: true);

    public int Runs => AfterReady.Runs + OnTheBeat.Runs;

    public int[] Windows(bool music, IReadOnlyList<int> taps, IReadOnlyList<int> delays, int atLeast = 0) =>
        music ? OnTheBeat.Windows(taps, atLeast) : AfterReady.Windows(delays, atLeast);
}
