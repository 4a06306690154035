/*
 * Starts the game in a real window on a prepared settings.json, drives it with xdotool scripts,
 * and judges the screenshots and log it leaves. Each test gives WindowRun a script and a callback
 * that fills the data folder, and calls AssertCleanRun before it looks at any result. The palette
 * test turns its picture grey and measures brightness bands with Share, the text-size test relies
 * on the order of its three pictures, and the assist test looks for a log line.
 */
using System.Globalization;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The comfort settings in the real window, started from stored settings: a hazard level in the high-contrast and
/// the colour-blind-safe palettes (kept with a greyscale copy in tests/Tumble.Desktop.Tests/Shots/), and the windows
/// at the largest text size.
/// </summary>
public sealed class AccessibilityWindowTests : WindowHarness
{
    /// <summary>A level with moving hazards beside lines, circles and points.</summary>
    private const int HazardLevel = 39;

    /// <summary>
    /// Each F12 is followed by a wait for a higher count of saved-screenshot lines, so the script
    /// moves on only when that picture is logged. The order is title, settings, accessibility, and
    /// the test indexes the pictures the same way. The closing Escapes back out of the windows, and
    /// Return answers the question about quitting.
    /// </summary>
    private const string TextSizeScript = WindowScript.Helpers + "\n" + """
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        wait_for "title interactive"; sleep 0.7
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        tap 377 640; sleep 0.5
        xdotool key --window "$wid" F12; wait_count "screenshot saved:" 1
        tap 270 675; sleep 0.8
        xdotool key --window "$wid" F12; wait_count "screenshot saved:" 2
        tap 270 717; sleep 0.8
        xdotool key --window "$wid" F12; wait_count "screenshot saved:" 3
        xdotool key --window "$wid" Escape; sleep 0.5
        xdotool key --window "$wid" Escape; sleep 0.5
        xdotool key --window "$wid" Escape; sleep 0.6
        xdotool key --window "$wid" Return
        """ + "\n" + WindowScript.AwaitExit;

    /// <summary>Level 1 with the assist on: Shift held for a second slows play, then a tap launches the avatar.</summary>
    private const string AssistScript = WindowScript.Helpers + "\n" + """
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_level_one
        sleep 1.2
        xdotool keydown --window "$wid" shift; sleep 1.0
        xdotool key --window "$wid" F12
        wait_for "screenshot saved:"
        xdotool keyup --window "$wid" shift; sleep 0.3
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    /// <summary>
    /// Returns a callback that writes the whole settings file with a single entry: "Palette" and 1
    /// give { "Palette": { "i": 1 } }. A second call on the same folder would overwrite the first,
    /// so a test that needs several settings writes its own JSON.
    /// </summary>
    private static Action<string> StoredSettings(string key, int value) => data =>
        File.WriteAllText(Path.Combine(data, "settings.json"), "{ \"" + key + "\": { \"i\": " + value.ToString(CultureInfo.InvariantCulture) + " } }");

    [WindowTheory]
    [InlineData(1, "high-contrast")]
    [InlineData(2, "colour-blind")]
    public void A_hazard_level_in_each_palette_keeps_hazards_and_pieces_apart_in_grey(int scheme, string name)
    {
        // Puts the fixed level 39 where the shared script would read its third argument. Replace
        // changes nothing when the text is not found, so this literal must match the assignment in
        // LevelShotScript exactly.
        string script = LevelShotWindowTests.LevelShotScript.Replace("level=\"$3\"", "level=\"" + HazardLevel + "\"");
        using var run = new WindowRun("tumble-palette-", script, "540x960x24", data =>
        {
            // ChapterIndex is stored as one less than the level number, 38 for level 39.
            File.WriteAllBytes(Path.Combine(data, Game_Data.SaveFileName), new Game_Data { ChapterIndex = HazardLevel - 1 }.Encode());
            StoredSettings("Palette", scheme)(data);
        });
        run.AssertCleanRun();
        var shot = Path.Combine(ShotsFolder(), $"palette-{name}.png");
        var grey = Path.Combine(ShotsFolder(), $"palette-{name}-grey.png");
        File.Copy(Assert.Single(run.Screenshots), shot, overwrite: true);
        Convert(shot, "-colorspace", "Gray", grey);

        // In grey the pieces are near white and the hazards a mid tone: both kinds of pixel are there in numbers.
        double bright = Share(grey, 0.80, 1.01), middle = Share(grey, 0.22, 0.55);
        // In a 540 by 960 picture, 0.0008 is about 415 of the 518,400 pixels, enough to rule out a
        // few stray ones.
        Assert.True(bright > 0.0008, $"{name}: too few bright piece pixels ({bright:P3})");
        Assert.True(middle > 0.0008, $"{name}: too few mid-grey hazard pixels ({middle:P3})");
        // Only the high-contrast scheme is held to a black backdrop: over 60 % of its pixels must
        // be darker than 0.02.
        if (scheme == 1) Assert.True(Share(grey, -0.01, 0.02) > 0.6, "high contrast: the backdrop is not black");
    }

    [WindowFact]
    public void The_title_the_settings_and_the_accessibility_window_at_the_largest_text_size()
    {
        using var run = new WindowRun("tumble-textsize-", TextSizeScript, "540x960x24", StoredSettings("TextSizePercent", 130));
        run.AssertCleanRun();
        // Checked before the indexing below, which takes the pictures in the order the script made
        // them.
        Assert.Equal(3, run.Screenshots.Length);
        File.Copy(run.Screenshots[0], Path.Combine(ShotsFolder(), "text-130-title.png"), overwrite: true);
        File.Copy(run.Screenshots[1], Path.Combine(ShotsFolder(), "text-130-settings.png"), overwrite: true);
        File.Copy(run.Screenshots[2], Path.Combine(ShotsFolder(), "text-130-accessibility.png"), overwrite: true);
        Assert.True(CountColours(run.Screenshots[1]) > 50, "the settings window looks blank");
    }

    [WindowFact]
    public void With_reduced_flashing_no_shake_and_the_assist_a_held_shift_slows_play_and_marks_the_run()
    {
        using var run = new WindowRun("tumble-assist-", AssistScript, "540x960x24", data =>
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{ \"ReducedFlashing\": { \"i\": 1 }, \"ScreenShake\": { \"i\": 0 }, \"HoldToSlow\": { \"i\": 1 } }"));
        run.AssertCleanRun();
        // The log line is the proof that the assist took effect. The script releases Shift only
        // after the screenshot is logged, so the picture shows the game with the key still held.
        Assert.True(run.Log.Contains("run marked assisted", StringComparison.Ordinal), "the held Shift did not slow play" + run.Context);
        File.Copy(Assert.Single(run.Screenshots), Path.Combine(ShotsFolder(), "assist-held.png"), overwrite: true);
    }

    /// <summary>The share of pixels whose grey level lies in [low, high).</summary>
    private static double Share(string greyPng, double low, double high) =>
        double.Parse(Convert(greyPng, "-fx", $"(u>={low.ToString(CultureInfo.InvariantCulture)}&&u<{high.ToString(CultureInfo.InvariantCulture)})?1:0",
            "-format", "%[fx:mean]", "info:"), CultureInfo.InvariantCulture);
}
