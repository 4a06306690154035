namespace Tumble.Desktop.Tests;

/// <summary>
/// The pause window in the real window, worked from the keyboard: Esc opens it over level 1 with the focus ring
/// on "resume"; Esc again closes it, and the picture of that very frame and the one of the level after it show
/// no ring left standing on the level. The pictures are kept in tests/Tumble.Desktop.Tests/Shots/
/// (pause-open.png, pause-closing.png, pause-closed.png).
/// </summary>
public sealed class PauseWindowTests : WindowHarness
{
    private const string PauseScript = WindowScript.Helpers + "\n" + """
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_level_one
        wait_for "window shown: UILevel"
        wait_for ": play starts after"
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        until_shown UIBreakLevel xdotool key --window "$wid" Escape
        sleep 0.3
        shot pause-open
        # The closing key and the picture in one go: the picture is of the frame that took the key, or one just
        # after it, while the window fades out.
        xdotool key --delay 0 --window "$wid" Escape F12
        wait_count "screenshot saved:" $((shots+1)); shots=$((shots+1))
        cp "$(grep -F 'screenshot saved:' "$log" | tail -1 | sed 's/.*screenshot saved: //')" "$out/pause-closing.png"
        sleep 0.6
        shot pause-closed
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void Closing_the_pause_window_with_Esc_leaves_no_focus_ring_on_the_level()
    {
        using var run = new WindowRun("tumble-pause-", PauseScript, "540x960x24");
        run.AssertCleanRun();
        var names = new[] { "pause-open", "pause-closing", "pause-closed" };
        var shots = names.Select(n => Path.Combine(run.Work.FullName, n + ".png")).ToArray();
        foreach (var (shot, name) in shots.Zip(names))
        {
            Assert.True(File.Exists(shot), name + " was not taken" + run.Context);
            File.Copy(shot, Path.Combine(ShotsFolder(), name + ".png"), overwrite: true);
        }
        Assert.True(RingPixels(shots[0]) > 200, "no focus ring on the open pause window" + run.Context);
        Assert.Equal(0, RingPixels(shots[1]));
        Assert.Equal(0, RingPixels(shots[2]));
        AssertSamples(shots[2], HudSamples);
    }

    /// <summary>
    /// Pixels of the ring's yellow (255, 217, 64) around the place of "resume"; the level's star, also yellow,
    /// stands below it.
    /// </summary>
    private static int RingPixels(string png) => (int)Math.Round(double.Parse(Convert(png, "-crop", "350x96+95+330", "+repage",
        "-fx", "r > 0.85 && g > 0.72 && g < 0.95 && b < 0.45 ? 1 : 0", "-format", "%[fx:mean*w*h]", "info:"), System.Globalization.CultureInfo.InvariantCulture));
}
