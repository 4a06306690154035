using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The real game in the window with its in-level window, entered through the title and the level select: the pause button, the level number and the first
/// level's guide are drawn over the level, and a left click on the level launches the avatar from the floor to
/// the ceiling. The pictures before and after the click are kept in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed class HudWindowTests : WindowHarness
{
    internal const string HudScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_level_one
        # The in-level window and the first level's guide have opened under the loading screen, which gives way
        # when play starts.
        wait_for "window shown: UILevel"
        wait_for "guide shown: FirstLevelGuide"
        wait_for ": play starts after"
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        xdotool mousemove --window "$wid" 270 400
        xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
        wait_for "input: pointer up"
        sleep 0.3
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 2
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void Game_shows_the_in_level_window_over_play_and_a_click_launches_the_avatar()
    {
        using var run = new WindowRun("tumble-hud-", HudScript, "540x960x24");
        run.AssertCleanRun();
        var shots = run.Screenshots;
        Assert.True(shots.Length == 2, "two screenshots expected" + run.Context);
        var before = Path.Combine(ShotsFolder(), "hud-before-tap.png");
        var after = Path.Combine(ShotsFolder(), "hud-after-tap.png");
        File.Copy(shots[0], before, overwrite: true);
        File.Copy(shots[1], after, overwrite: true);

        AssertSamples(before, HudSamples);
        AssertSamples(after, HudSamples);
        // The first level's guide: the tap rings and "点击屏幕起跳" under them.
        Assert.True(Brightest(before, 200, 695, 140, 30) > 0.8, "the guide's text is missing");
        // The avatar's white core: on the floor before the click, on the ceiling after it.
        const int floorY = 760, ceilingY = 160, band = 40;
        Assert.True(Brightest(before, 0, floorY, 540, band) > 0.97, "the avatar is not on the floor before the click");
        Assert.True(Brightest(before, 0, ceilingY, 540, band) < 0.9, "something white on the ceiling before the click");
        Assert.True(Brightest(after, 0, ceilingY, 540, band) > 0.97, "the click did not launch the avatar to the ceiling");
        Assert.True(Brightest(after, 0, floorY, 540, band) < 0.9, "the avatar is still on the floor after the click");
    }
}
