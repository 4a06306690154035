using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The widget demo in the real window ("--ui-demo"): once the windows have opened, the game's own screenshot is
/// checked at known places — the confirmation box, the toast's text, the scrolling list, and the world's line,
/// discs, sprite and particles below the window — then the box is cancelled with a click and the picture checked again.
/// Both pictures are kept in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed class UiDemoWindowTests : WindowHarness
{
    private const string DemoScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        dotnet "$game" --ui-demo > "$log" 2>&1 &
        pid=$!
        wait_for "ui demo built"
        wait_for "first frame"
        # The windows open in 0.2 s; the toast stays 1.5 s from when it appeared.
        wait_for "window shown: UIConfirmTip"
        wait_for "window shown: UITip"
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        # Cancel on the confirmation box (window pixels, y down).
        xdotool mousemove --window "$wid" 170 568
        xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
        wait_for "input: pointer up"
        sleep 2
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 2
        xdotool key --window "$wid" alt+F4
        """ + "\n" + WindowScript.AwaitExit;

    // With the confirmation box up: its panel at its full size (so the "show" animation has ended) and its OK button.
    private static readonly Sample[] WithBox =
    [
        new(60, 420, 20, 33, 57, "confirmation panel at its left edge"),
        new(100, 420, 20, 33, 57, "confirmation panel"),
        new(420, 569, 37, 194, 214, "confirmation OK button"),
    ];

    // After the box was cancelled: the list of the scroll view, the window panel, and the world under the 60 % backdrop.
    private static readonly Sample[] AfterCancel =
    [
        new(420, 242, 43, 192, 212, "first list tile (highlighted)"),
        new(420, 306, 30, 47, 77, "second list tile"),
        new(420, 274, 11, 21, 38, "scroll view between tiles"),
        new(50, 600, 20, 33, 58, "window panel at its left edge"),
        new(97, 747, 47, 211, 232, "toggle check mark"),
        new(270, 832, 25, 96, 115, "cyan line"),
        new(82, 900, 108, 49, 77, "pink disc"),
        new(180, 900, 103, 89, 53, "gold disc"),
        new(306, 891, 108, 68, 32, "sprite, orange square"),
        new(324, 891, 62, 32, 119, "sprite, purple square"),
        new(457, 915, 62, 114, 65, "particles at their source"),
        new(150, 950, 9, 15, 29, "backdrop"),
    ];

    [WindowFact]
    public void Ui_demo_opens_its_windows_draws_every_kind_of_shape_and_closes_the_box_on_a_click()
    {
        using var run = new WindowRun("tumble-ui-demo-", DemoScript, "540x960x24");
        Assert.True(run.Log.Contains("ui demo built", StringComparison.Ordinal), "the demo did not start" + run.Context);
        run.AssertCleanRun();
        var shots = run.Screenshots;
        Assert.True(shots.Length == 2, "two screenshots expected" + run.Context);
        var folder = ShotsFolder();
        var withBox = Path.Combine(folder, "ui-demo.png");
        var afterCancel = Path.Combine(folder, "ui-demo-cancelled.png");
        File.Copy(shots[0], withBox, overwrite: true);
        File.Copy(shots[1], afterCancel, overwrite: true);

        AssertSamples(withBox, WithBox);
        AssertSamples(afterCancel, AfterCancel);

        // The toast's Chinese text: bright strokes on its dark panel, with the grey steps of smoothed glyphs.
        Assert.True(Brightest(withBox, 150, 658, 240, 26) > 0.8, "no text in the toast");
        Assert.True(CountColours(withBox, 150, 658, 240, 26) > 40, "the toast's text region is flat");
        // The greyscale copy of the checker sprite: its two squares differ in brightness only. The backdrop over
        // the world tints both alike, so their channel offsets match, where the coloured sprite's differ widely.
        var first = Pixel(afterCancel, 385, 885);
        var second = Pixel(afterCancel, 395, 885);
        Assert.True(Math.Abs((first.G - first.R) - (second.G - second.R)) <= 4 && Math.Abs((first.B - first.R) - (second.B - second.R)) <= 4,
            $"greyscale squares differ in hue: {first} and {second}");
        Assert.True(Math.Abs(first.R - second.R) >= 12, $"greyscale squares not told apart: {first} and {second}");
        var orange = Pixel(afterCancel, 306, 891);
        var purple = Pixel(afterCancel, 324, 891);
        Assert.True(Math.Abs((orange.B - orange.R) - (purple.B - purple.R)) > 50, $"coloured sprite lost its colour: {orange} and {purple}");
        // The box is gone after Cancel: where its panel was, the list shows again.
        Assert.NotEqual(Pixel(withBox, 420, 436), Pixel(afterCancel, 420, 436));
    }

}
