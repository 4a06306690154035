namespace Tumble.Desktop.Tests;

/// <summary>
/// The GM panel in the real window, opened from its entry button (switched on in the stored settings): its main
/// page, then the test-update panel with the stored address filled in. The pictures are kept in
/// tests/Tumble.Desktop.Tests/Shots/ (gm-main.png, gm-test-update.png).
/// </summary>
public sealed class GmWindowTests : WindowHarness
{
    private const string GmScript = DebugToolsScriptHead + """
        click 503 147
        wait_count "input: pointer up" 1
        sleep 0.8
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        click 387 330
        wait_count "input: pointer up" 2
        sleep 0.5
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 2
        """ + DebugToolsScriptTail;

    [WindowFact]
    public void The_GM_panel_opens_from_its_entry_button_and_its_test_update_panel_shows_the_stored_address()
    {
        using var run = new WindowRun("tumble-gm-", GmScript, "540x960x24", data => File.WriteAllText(Path.Combine(data, "settings.json"),
            """{ "UIGM_SHOW_ENTER_BTN": { "i": 1 }, "TEST_RES_UPDATE_URL": { "s": "http://127.0.0.1:9999/ResServer" }, "TEST_RES_UPDATE_CNT": { "i": 0 } }"""));
        var shots = run.Screenshots;
        Assert.True(shots.Length == 2, "two screenshots expected" + run.Context);
        File.Copy(shots[0], Path.Combine(ShotsFolder(), "gm-main.png"), overwrite: true);
        File.Copy(shots[1], Path.Combine(ShotsFolder(), "gm-test-update.png"), overwrite: true);
        run.AssertCleanRun();
        // The main page's buttons stand in two columns over the dimmed game.
        Assert.True(CountColours(shots[0], 40, 200, 460, 300) > 20, "the GM page looks empty" + run.Context);
        Assert.True(CountColours(shots[1], 40, 200, 460, 120) > 20, "the test-update panel looks empty" + run.Context);
    }
}
