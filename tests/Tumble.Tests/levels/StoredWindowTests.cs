using Tumble.Solver.Replay;
using Tumble.Solver.Search;
using Tumble.Solver.Solutions;
using Xunit;

namespace Tumble.Tests.levels;

/// <summary>
/// A change to the game can leave every stored schedule winning and still move its windows (a landing heard one step
/// sooner widens a window by one), and the stored figures are what the window rules and the rising curve of the first
/// levels are checked against. The levels without moving hazards, cheap to measure, are measured again here as the
/// search measured them; the solver's windows command measures the rest.
/// </summary>
[Collection("Static")]
public sealed class StoredWindowTests
{
    /// <summary>The last level before the moving hazards.</summary>
    private const int LastChecked = 24;

    public static TheoryData<string> FirstLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in StoredSchedules.Names())
            if (name.StartsWith("Level", StringComparison.Ordinal) && int.Parse(name[5..]) <= LastChecked) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(FirstLevels))]
    public void The_stored_windows_are_what_the_game_measures_today(string level)
    {
        var solution = StoredSchedules.Load(level);
        var options = SearchHistory.OptionsFor(StoredSchedules.Folder, level, null).ApplyTo(new SearchOptions());
        using var runner = new LevelRunner { ReuseWorld = true };
        var measured = StoredWindows.Measure(runner, runner.IndexOf(level), solution, options);
        Assert.True(solution.Windows.SequenceEqual(measured),
            $"{level} stores [{string.Join(",", solution.Windows)}], measures [{string.Join(",", measured)}]: run the solver's windows --write {level}");
    }
}
