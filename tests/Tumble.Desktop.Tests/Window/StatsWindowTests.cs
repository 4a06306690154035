namespace Tumble.Desktop.Tests;

/// <summary>
/// The statistics window in the real window: from a fresh data folder levels 1 to 3 are won by their stored
/// schedules (the build's replay hook), level 3 after two restarts with R, then the level select's statistics
/// button opens the window. The game's own pictures of the level select, the window's first page and its second
/// are kept in tests/Tumble.Desktop.Tests/Shots/ as stats-*.png for a person to look at.
/// </summary>
public sealed partial class WindowTests
{
    private const string StatsScript = """
        #!/bin/bash
        out="$1"; game="$2"; levels="@LEVELS@"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 400); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 400); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        shots=0
        shot() { shots=$((shots+1)); xdotool key --window "$wid" F12; wait_count "screenshot saved:" $shots; cp "$(grep -F 'screenshot saved:' "$log" | tail -1 | sed 's/.*screenshot saved: //')" "$out/$1.png"; }
        tap() { xdotool mousemove --window "$wid" $1 $2; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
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
        for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
        if kill -0 $pid 2>/dev/null; then echo "did not quit" >> "$out/steps.txt"; kill $pid; fi
        wait $pid
        echo "exit $?" >> "$out/steps.txt"
        """;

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
