using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The whole loop in the real window from a fresh data folder, driven with xdotool: the consent is asked and
/// accepted, the level select opens, level 1 is won by its stored schedule (the build's replay hook), the
/// level-passed window leads on to level 2, Esc pauses it and the pause window leads back to the level select
/// with tile 2 current; the game is quit from the title. A second start asks no consent and shows tile 2 current
/// again; the window is made landscape, switched to fullscreen and back, and a third start comes up in the
/// remembered size. The game's own pictures of each screen are kept in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed class LoopWindowTests : WindowHarness
{
    private const string LoopScript = """
        #!/bin/bash
        out="$1"; game="$2"; levels="@LEVELS@"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 400); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 400); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        shots=0
        shot() { shots=$((shots+1)); xdotool key --window "$wid" F12; wait_count "screenshot saved:" $shots; cp "$(grep -F 'screenshot saved:' "$log" | tail -1 | sed 's/.*screenshot saved: //')" "$out/$1.png"; }
        tap() { xdotool mousemove --window "$wid" $1 $2; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
        start() { log="$out/game$1.log"; shots=0; dotnet "$game" --replay-schedules "$levels" > "$log" 2>&1 & pid=$!; wait_for "title interactive"; sleep 0.7; wid=$(xdotool search --onlyvisible --name Tumble | head -1); }
        finish() { for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done; if kill -0 $pid 2>/dev/null; then echo "did not quit $1" >> "$out/steps.txt"; kill $pid; fi; wait $pid; echo "exit$1 $?" >> "$out/steps.txt"; }
        geometry() { eval "$(xdotool getwindowgeometry --shell "$wid")"; echo "geometry$1 $WIDTH $HEIGHT" >> "$out/steps.txt"; }

        # First start: a fresh data folder.
        start 1
        shot privacy
        tap 377 640; sleep 0.5
        shot title
        tap 270 675; sleep 0.6
        shot settings
        xdotool key --window "$wid" Escape; sleep 0.5
        tap 270 570; wait_for "level select shown"; sleep 0.6
        shot select-fresh
        tap 120 805; wait_for "replay: Level01 with"; sleep 0.3
        shot level1
        wait_for "level passed window: 1"; sleep 0.6
        shot passed
        tap 270 591; wait_for "level shown: 2"; sleep 0.8
        shot level2
        xdotool key --window "$wid" Escape; wait_for "level paused"; sleep 0.6
        shot pause
        tap 270 603; wait_count "level select shown" 2; sleep 0.8
        shot select-after
        xdotool key --window "$wid" Escape; wait_count "title interactive" 2; sleep 0.5
        xdotool key --window "$wid" Escape; sleep 0.6
        shot quit-question
        xdotool key --window "$wid" Return
        finish 1

        # Second start: consent kept, progress kept; then landscape, fullscreen and back.
        start 2
        grep -q "privacy window shown" "$log" && echo "privacy asked again" >> "$out/steps.txt"
        shot title-again
        tap 270 570; wait_for "level select shown"; sleep 0.6
        shot select-restart
        xdotool windowmove "$wid" 0 0
        xdotool windowsize "$wid" 1280 720; sleep 1.2
        geometry 2
        /usr/bin/import -window root "$out/landscape.png"
        xdotool key --window "$wid" F11; wait_for "display: fullscreen"; sleep 1
        geometry 2f
        /usr/bin/import -window root "$out/fullscreen.png"
        xdotool key --window "$wid" F11; wait_for "display: windowed"; sleep 1.2
        geometry 2w
        xdotool key --window "$wid" Escape; sleep 0.4
        xdotool key --window "$wid" Escape; sleep 0.5
        xdotool key --window "$wid" Return
        finish 2

        # Third start: the remembered window size.
        start 3
        geometry 3
        xdotool key --window "$wid" Escape; sleep 0.5
        xdotool key --window "$wid" Return
        finish 3
        """;

    [WindowFact]
    public void The_whole_loop_plays_through_the_real_windows_and_progress_and_window_survive_a_restart()
    {
        var levels = Path.Combine(RepoRoot(), "content", "levels");
        using var run = new WindowRun("tumble-loop-", LoopScript.Replace("@LEVELS@", levels), "1280x960x24");
        var logs = string.Join("\n", Enumerable.Range(1, 3).Select(i => ReadOrEmpty(Path.Combine(run.Work.FullName, $"game{i}.log"))));
        var context = "\n--- steps ---\n" + run.Steps + "\n--- game logs ---\n" + logs;
        Assert.False(run.Steps.Contains("timeout:", StringComparison.Ordinal), "a step timed out" + context);
        Assert.False(logs.Contains("[error]", StringComparison.Ordinal) || logs.Contains("[exception]", StringComparison.Ordinal), "errors in the log" + context);
        Assert.DoesNotContain("privacy asked again", run.Steps);
        foreach (var exit in new[] { "exit1 0", "exit2 0", "exit3 0" }) Assert.True(run.Steps.Contains(exit, StringComparison.Ordinal), exit + " missing" + context);

        string[] names = ["privacy", "title", "settings", "select-fresh", "level1", "passed", "level2", "pause", "select-after", "quit-question", "title-again", "select-restart"];
        foreach (var name in names)
        {
            var shot = Path.Combine(run.Work.FullName, name + ".png");
            Assert.True(File.Exists(shot), name + " screenshot missing" + context);
            File.Copy(shot, Path.Combine(ShotsFolder(), "loop-" + name + ".png"), overwrite: true);
        }
        foreach (var name in new[] { "landscape", "fullscreen" })
            File.Copy(Path.Combine(run.Work.FullName, name + ".png"), Path.Combine(ShotsFolder(), "loop-" + name + ".png"), overwrite: true);

        // Tile 1 (left, bottom row) and tile 2 (middle): the current tile is drawn white, a passed one dark with a cyan number.
        string Shot(string n) => Path.Combine(run.Work.FullName, n + ".png");
        Assert.True(Brightest(Shot("select-fresh"), 110, 795, 20, 20) > 0.95, "tile 1 is not current on a fresh start");
        Assert.True(Brightest(Shot("select-fresh"), 235, 755, 10, 10) < 0.5, "tile 2 is not locked on a fresh start");
        foreach (var n in new[] { "select-after", "select-restart" })
        {
            Assert.True(Brightest(Shot(n), 235, 755, 10, 10) > 0.95, "tile 2 is not current in " + n);
            Assert.True(Brightest(Shot(n), 96, 786, 8, 8) < 0.5, "tile 1 is not passed in " + n);
        }

        // The window: landscape as asked, the whole X screen in fullscreen, back again, and remembered at the next start.
        foreach (var g in new[] { "geometry2 1280 720", "geometry2w 1280 720", "geometry3 1280 720" })
            Assert.True(run.Steps.Contains(g, StringComparison.Ordinal), g + " expected" + context);
        // Fullscreen takes the X screen's size for the picture (a bare X server without a window manager keeps
        // the window's own geometry, so the game's report is what is checked).
        Assert.True(logs.Contains("display: fullscreen 1280x960", StringComparison.Ordinal), "fullscreen did not take the screen's size" + context);
        Assert.True(logs.Contains("display: windowed 1280x720", StringComparison.Ordinal), "leaving fullscreen did not give the window back" + context);
        // Letterboxed: bars on both sides of the 405 px wide picture in the 1280 x 720 window.
        Assert.Equal((0, 0, 0), Pixel(Shot("landscape"), 100, 360));
        Assert.Equal((0, 0, 0), Pixel(Shot("landscape"), 1180, 360));
        Assert.True(CountColours(Shot("landscape"), 440, 0, 400, 720) > 50, "the landscape picture looks blank");
    }
}
