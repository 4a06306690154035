namespace Tumble.Desktop.Tests;

/// <summary>
/// The log console in the real window: F1 opens it over the title, a word typed into its filter leaves only the
/// lines with that word, and a tap on a line shows all of it in the detail panel. The pictures are kept in
/// tests/Tumble.Desktop.Tests/Shots/ (console-open.png, console-filtered.png, console-detail.png).
/// </summary>
public sealed class ConsoleWindowTests : WindowHarness
{
    private const string ConsoleScript = DebugToolsScriptHead + """
        xdotool key --window "$wid" F1
        wait_for "console: shown"
        sleep 0.6
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        click 270 549
        wait_count "input: pointer up" 1
        xdotool type --window "$wid" --delay 60 "first"
        sleep 0.8
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 2
        click 200 34
        wait_count "input: pointer up" 2
        sleep 0.6
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 3
        xdotool key --window "$wid" F1
        wait_for "console: hidden"
        """ + DebugToolsScriptTail;

    [WindowFact]
    public void The_console_opens_with_F1_filters_by_a_typed_word_and_shows_a_tapped_line_in_full()
    {
        using var run = new WindowRun("tumble-console-", ConsoleScript, "540x960x24");
        run.AssertCleanRun();
        var shots = run.Screenshots;
        Assert.Equal(3, shots.Length);
        var names = new[] { "console-open.png", "console-filtered.png", "console-detail.png" };
        for (int i = 0; i < 3; i++) File.Copy(shots[i], Path.Combine(ShotsFolder(), names[i]), overwrite: true);

        // Open: the list is full of the start-up's lines, so many colours of text over the dark panel.
        Assert.True(CountColours(shots[0], 0, 0, 400, 500) > 20, "the console's list looks empty" + run.Context);
        // Filtered: the rows below the two "first ..." lines are empty panel.
        Assert.True(Brightest(shots[1], 10, 250, 380, 200) < 0.45, "lines without the word are still listed" + run.Context);
        Assert.True(Brightest(shots[1], 10, 0, 380, 130) > 0.8, "no line with the word is listed" + run.Context);
        // Detail: the tapped line's whole text in the detail panel, which was empty before.
        Assert.True(Brightest(shots[1], 10, 600, 520, 260) < 0.45, "the detail panel was not empty before the tap" + run.Context);
        Assert.True(Brightest(shots[2], 10, 600, 520, 260) > 0.8, "the tapped line is not shown in the detail panel" + run.Context);
        Assert.Contains("first", run.Log, StringComparison.Ordinal);
    }
}
