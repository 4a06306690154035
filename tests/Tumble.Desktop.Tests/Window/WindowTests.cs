using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// Starts the real executable in a virtual X server and drives it as a player would: waits for the first
/// frame, takes screenshots (the X server's and the game's own), taps and types through xdotool, resizes the
/// window, then closes it from the keyboard and expects a clean exit. Screenshots are kept in
/// tests/Tumble.Desktop.Tests/Shots/ for a person to look at.
/// </summary>
public sealed partial class WindowTests : WindowHarness
{
    private const string Script = """
        #!/bin/bash
        # Runs inside xvfb-run. Each step waits for the game to log what it saw before the next one.
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        dotnet "$game" > "$log" 2>&1 &
        pid=$!
        wait_for "first frame"
        # The picture to judge is the title's: on a busy machine the start-up's plain frames last a while.
        wait_for "title interactive"
        sleep 0.5
        wid=$(xdotool search --onlyvisible --name Tumble | head -1)
        echo "window $wid" >> "$out/steps.txt"
        # Under load the first frames may still be plain: give the picture a few seconds to fill in.
        for _ in $(seq 1 25); do
          /usr/bin/import -window root "$out/root.png"
          [ "$(/usr/bin/convert "$out/root.png" -format %k info:)" -gt 50 ] && break
          sleep 0.2
        done
        xdotool mousemove --window "$wid" 270 480
        xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        wait_for "input: pointer up"
        xdotool key --window "$wid" space
        wait_for "input: key up Space"
        xdotool key --window "$wid" F12
        wait_for "screenshot saved:"
        # A wider, shorter window: the picture is scaled to fit with bars left and right.
        xdotool windowmove "$wid" 0 0
        xdotool windowsize "$wid" 720 900
        sleep 1
        eval "$(xdotool getwindowgeometry --shell "$wid")"
        echo "geometry $X $Y $WIDTH $HEIGHT" >> "$out/steps.txt"
        /usr/bin/import -window root "$out/resized.png"
        xdotool mousemove --window "$wid" 360 90
        xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        sleep 0.5
        xdotool key --window "$wid" alt+F4
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void Game_window_draws_takes_input_letterboxes_and_quits_cleanly()
    {
        var work = Directory.CreateTempSubdirectory("tumble-window-");
        try
        {
            var scriptPath = Path.Combine(work.FullName, "drive.sh");
            File.WriteAllText(scriptPath, Script.Replace("\r\n", "\n"));
            var data = Directory.CreateDirectory(Path.Combine(work.FullName, "data"));
            var run = Run("xvfb-run", ["-a", "-s", "-screen 0 720x1280x24", "bash", scriptPath, work.FullName, GameAssembly()],
                data.FullName, TimeSpan.FromSeconds(120));
            string log = ReadOrEmpty(Path.Combine(work.FullName, "game.log"));
            string steps = ReadOrEmpty(Path.Combine(work.FullName, "steps.txt"));
            string context = "\n--- steps ---\n" + steps + "\n--- game log ---\n" + log + "\n--- xvfb-run ---\n" + run;

            Assert.Contains("first frame", log);
            Assert.DoesNotContain("timeout:", steps);
            Assert.DoesNotContain("[exception]", log);

            // The tap at the window's centre is the game screen's centre (y up); the key arrives by name.
            Assert.True(log.Contains("input: pointer down 270,480") && log.Contains("input: pointer up 270,480"), "tap not seen" + context);
            Assert.True(log.Contains("input: key down Space") && log.Contains("input: key up Space"), "key not seen" + context);

            // After the resize, a tap near the top of the picture maps through the letterbox.
            Assert.True(log.Contains("input: pointer down 270,864"), "letterboxed tap not mapped" + context);

            Assert.Contains("exit 0", steps);

            var shots = ShotsFolder();
            var root = Path.Combine(work.FullName, "root.png");
            var resized = Path.Combine(work.FullName, "resized.png");
            var own = Regex.Match(log, @"screenshot saved: (\S+)").Groups[1].Value;
            Assert.True(File.Exists(own), "the game's own screenshot is missing" + context);
            File.Copy(root, Path.Combine(shots, "window-root.png"), overwrite: true);
            File.Copy(resized, Path.Combine(shots, "window-resized.png"), overwrite: true);
            File.Copy(own, Path.Combine(shots, "game-own.png"), overwrite: true);

            // Not blank: the game's picture has many colours, and it fills the middle of the window.
            Assert.True(CountColours(own) > 50, "the game's screenshot looks blank");
            Assert.True(CountColours(root) > 50, "the X screen looks blank");
            Assert.Equal(540, ImageSize(own).Width);
            Assert.Equal(960, ImageSize(own).Height);

            // Letterbox: bars are black, the picture between them is not one flat colour.
            var g = Regex.Match(steps, @"geometry (\d+) (\d+) (\d+) (\d+)");
            Assert.True(g.Success, "no window geometry" + context);
            int wx = int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture), wy = int.Parse(g.Groups[2].Value, CultureInfo.InvariantCulture);
            Assert.Equal("720 900", g.Groups[3].Value + " " + g.Groups[4].Value);
            Assert.Equal((0, 0, 0), Pixel(resized, wx + 40, wy + 450));
            Assert.Equal((0, 0, 0), Pixel(resized, wx + 680, wy + 450));
            Assert.True(CountColours(resized, wx + 110, wy, 500, 900) > 50, "the letterboxed picture looks blank");
        }
        finally
        {
            try { work.Delete(recursive: true); } catch (IOException) { }
        }
    }
}
