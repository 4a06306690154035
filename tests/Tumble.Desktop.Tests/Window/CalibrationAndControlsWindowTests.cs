using System.Text.Json;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The settings' own windows in the real window, on a data folder whose stored controls put the tap on J: the
/// calibration screen is opened from the settings window and tapped along with J, the controls window shows the
/// binding, and in level 1 the J key launches the avatar (the run kept at the end holds the tap). The game's
/// pictures of both windows are kept in tests/Tumble.Desktop.Tests/Shots/ as calibration.png and controls.png.
/// </summary>
public sealed class CalibrationAndControlsWindowTests : WindowHarness
{
    private const string SettingsWindowsScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        shots=0
        shot() { shots=$((shots+1)); xdotool key --window "$wid" F12; wait_count "screenshot saved:" $shots; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        wait_for "title interactive"; sleep 0.7
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        tap 377 640; sleep 0.5
        tap 270 675; sleep 0.6
        tap 171 647; wait_for "calibration started"; sleep 1.3
        for _ in $(seq 1 5); do xdotool key --window "$wid" j; sleep 0.6; done
        shot
        xdotool key --window "$wid" Escape; sleep 0.6
        tap 369 647; sleep 0.6
        shot
        xdotool key --window "$wid" Escape; sleep 0.6
        xdotool key --window "$wid" Escape; sleep 0.6
        tap 270 570; wait_for "level select shown"; sleep 0.6
        tap 120 805; wait_for "level shown: 1"; sleep 0.8
        xdotool key --window "$wid" j
        wait_for "input: key up J"; sleep 0.2
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void The_calibration_and_controls_windows_open_from_the_settings_and_a_stored_tap_key_plays()
    {
        using var run = new WindowRun("tumble-settings-", SettingsWindowsScript, "540x960x24", data =>
            File.WriteAllText(Path.Combine(data, "settings.json"),
                "{\"" + ControlBindings.KeySetting(ControlAction.Tap, 0) + "\": {\"i\": " + (int)Engine.Key.J + "}}"));
        run.AssertCleanRun();
        Assert.Contains("calibration started", run.Log);
        var shots = run.Screenshots;
        Assert.True(shots.Length == 2, "two screenshots expected" + run.Context);
        var calibration = Path.Combine(ShotsFolder(), "calibration.png");
        var controls = Path.Combine(ShotsFolder(), "controls.png");
        File.Copy(shots[0], calibration, overwrite: true);
        File.Copy(shots[1], controls, overwrite: true);
        Assert.True(CountColours(calibration) > 20, "the calibration screen looks blank");
        Assert.True(CountColours(controls) > 20, "the controls window looks blank");
        // The run of level 1 was kept as the last run when it was left: J launched the avatar in it.
        var kept = Path.Combine(run.Work.FullName, "data", "Tumble", ReplayStore.FileName);
        Assert.True(File.Exists(kept), "no run was kept" + run.Context);
        var stored = JsonSerializer.Deserialize<ReplayStore.Stored>(File.ReadAllBytes(kept), new JsonSerializerOptions { PropertyNamingPolicy = JsonNamingPolicy.CamelCase });
        Assert.Equal("Level01", stored?.Last?.Level);
        Assert.True(stored!.Last!.Taps.Count >= 1, "the J key did not launch the avatar" + run.Context);
    }
}
