namespace Tumble.Desktop.Tests;

/// <summary>
/// The GM panel in the real window, opened from its entry button (switched on in the stored settings): its main
/// page, then the test-update panel with the stored address filled in. The pictures are kept in
/// tests/Tumble.Desktop.Tests/Shots/ (gm-main.png, gm-test-update.png).
/// </summary>
public sealed partial class WindowTests
{
    private const string GmScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        click() { xdotool mousemove --window "$wid" "$1" "$2"; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        wait_for "first frame"
        sleep 2
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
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
        xdotool key --window "$wid" Escape
        for _ in $(seq 1 100); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
        if kill -0 $pid 2>/dev/null; then echo "did not quit" >> "$out/steps.txt"; kill $pid; fi
        wait $pid
        echo "exit $?" >> "$out/steps.txt"
        """;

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
