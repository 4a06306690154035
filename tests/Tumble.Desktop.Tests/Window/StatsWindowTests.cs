namespace Tumble.Desktop.Tests;

/// <summary>
/// The statistics window in the real window: from a fresh data folder levels 1 to 3 are won by their stored
/// schedules (the build's replay hook), level 3 after two restarts with R, then the level select's statistics
/// button opens the window. The game's own pictures of the level select, the window's first page and its second
/// are kept in tests/Tumble.Desktop.Tests/Shots/ as stats-*.png for a person to look at.
/// </summary>
public sealed class StatsWindowTests : WindowHarness
{
    private const string StatsScript = WindowScript.Helpers + "\n" + """
        levels="@LEVELS@"
        dotnet "$game" --replay-schedules "$levels" > "$log" 2>&1 &
        pid=$!
        wait_for "title interactive"; sleep 0.7
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        tap 377 640; sleep 0.5
        tap 270 570; wait_for "level select shown"; sleep 0.6
        tap 120 805; wait_for "level passed window: 1"; sleep 0.6
        tap 270 591; wait_for "level passed window: 2"; sleep 0.6
        tap 270 591; wait_for "replay: Level03 with"; sleep 0.3
        xdotool key --window "$wid" r; wait_count "replay: Level03 with" 2; sleep 0.3
        xdotool key --window "$wid" r; wait_count "replay: Level03 with" 3
        wait_for "level passed window: 3"; sleep 0.6
        xdotool key --window "$wid" Escape; wait_count "level select shown" 2; sleep 0.8
        shot stats-select
        tap 487 55; wait_for "statistics shown"; sleep 0.6
        shot stats-page1
        xdotool key --window "$wid" Right; sleep 0.3
        shot stats-page2
        xdotool key --window "$wid" Escape; sleep 0.5
        xdotool key --window "$wid" Escape; wait_count "title interactive" 2; sleep 0.5
        xdotool key --window "$wid" Escape; sleep 0.6
        xdotool key --window "$wid" Return
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void The_statistics_window_plots_the_attempts_made()
    {
        var levels = Path.Combine(RepoRoot(), "content", "levels");
        using var run = new WindowRun("tumble-stats-", StatsScript.Replace("@LEVELS@", levels, StringComparison.Ordinal), "540x960x24");
        run.AssertCleanRun();
        Assert.Contains("statistics shown: 5 attempts over 3 of", run.Log);
        foreach (var name in new[] { "stats-select", "stats-page1", "stats-page2" })
        {
            var shot = Path.Combine(run.Work.FullName, name + ".png");
            Assert.True(File.Exists(shot), "no picture " + name + run.Context);
            File.Copy(shot, Path.Combine(ShotsFolder(), name + ".png"), overwrite: true);
        }
        Assert.True(CountColours(Path.Combine(run.Work.FullName, "stats-page1.png")) > 50, "the statistics window looks blank");
    }
}
