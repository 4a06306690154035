using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The real game in the window with its in-level window, entered through the title and the level select: the pause button, the level number and the first
/// level's guide are drawn over the level, and a left click on the level launches the avatar from the floor to
/// the ceiling. The pictures before and after the click are kept in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed partial class WindowTests
{
    /// <summary>
    /// Shell steps through the menus of a fresh data folder, for scripts that define wait_for and start the game:
    /// enter_level_one (the consent, "Continue", tile 1), enter_current_level (the same, then Enter on the
    /// current tile) and quit_from_level (Esc, the pause window's way back to
    /// the level select, Esc to the title, Esc and Enter to quit). Positions are those of the 540 x 960 window.
    /// </summary>
    private const string MenuSteps = """
        tap() { xdotool mousemove --window "$wid" $1 $2; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
        enter_level_one() {
          wait_for "title interactive"; sleep 0.7
          wid=$(xdotool search --onlyvisible --name Tumble | head -1)
          tap 377 640; sleep 0.5
          tap 270 570; wait_for "level select shown"; sleep 0.6
          tap 120 805; wait_for "level shown: 1"
        }
        enter_current_level() {
          wait_for "title interactive"; sleep 0.7
          wid=$(xdotool search --onlyvisible --name Tumble | head -1)
          tap 377 640; sleep 0.5
          tap 270 570; wait_for "level select shown"; sleep 0.6
          # The keyboard's focus opens on the current tile, wherever the map has scrolled to.
          xdotool key --window "$wid" Return
        }
        quit_from_level() {
          xdotool key --window "$wid" Escape; sleep 0.5
          tap 270 603; sleep 0.8
          xdotool key --window "$wid" Escape; sleep 0.6
          xdotool key --window "$wid" Escape; sleep 0.5
          xdotool key --window "$wid" Return
        }
        """;

    private const string HudScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_level_one
        # The level's first frames and the in-level window's 0.3 s opening.
        sleep 0.8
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
        for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
        if kill -0 $pid 2>/dev/null; then echo "did not quit" >> "$out/steps.txt"; kill $pid; fi
        wait $pid
        echo "exit $?" >> "$out/steps.txt"
        """;

    private static readonly Sample[] HudSamples =
    [
        new(47, 53, 47, 211, 232, "pause button, left bar of its icon"),
        new(53, 53, 15, 29, 45, "pause button face between the bars"),
        new(248, 46, 15, 29, 45, "level number pill"),
        new(270, 74, 47, 211, 232, "level number pill, cyan accent"),
    ];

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
