using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Tumble.Desktop.Tests;

/// <summary>
/// What every window test shares: running a driving script under xvfb-run against the built game, and reading
/// the pictures it took. Each test class derives from it, so the classes run side by side, each on its own
/// virtual X server.
/// </summary>
public abstract class WindowHarness
{
    /// <summary>
    /// Steps that wait for what the game logs rather than for a guessed time, so a busy machine's slow frames do
    /// not make a tap or key miss: until_logged LINE COMMAND... runs the command and waits for one more LINE in the
    /// log (a wait that runs out is a failed step, unless the caller set quiet because it has another way on);
    /// until_shown NAME COMMAND... waits for the window NAME to have finished opening; quit_from_title asks to quit
    /// from the title and waits for the game to end.
    /// </summary>
    protected const string WaitSteps = """
        until_logged() {
          local line=$1 n; n=$(grep -cF -- "$line" "$log"); shift; "$@"
          for _ in $(seq 1 100); do [ "$(grep -cF -- "$line" "$log")" -gt "$n" ] && return 0; sleep 0.1; done
          [ -n "${quiet:-}" ] || echo "timeout: $line" >> "$out/steps.txt"; return 1
        }
        until_shown() { local name=$1; shift; until_logged "window shown: $name" "$@"; }
        quit_from_title() {
          until_shown UIConfirmTip xdotool key --window "$wid" Escape || return 1
          until_logged "quit requested" xdotool key --window "$wid" Return || return 1
          # Asked to quit, the game closes in a fraction of a second; a machine busy with other work may take longer.
          for _ in $(seq 1 300); do kill -0 $pid 2>/dev/null || return 0; sleep 0.1; done
        }
        """;

    /// <summary>
    /// Shell steps through the menus of a fresh data folder, for scripts that define wait_for and start the game:
    /// open_level_select (the consent, "Continue"), enter_level_one (the same, then tile 1),
    /// enter_current_level (the same, then Enter on the current tile) and quit_from_level (Esc, the pause window's way back to the level select, Esc to the title,
    /// Esc and Enter to quit, each step once the window before it has opened). Positions are those of the 540 x 960
    /// window.
    /// </summary>
    protected const string MenuSteps = """
        tap() { xdotool mousemove --window "$wid" $1 $2; xdotool mousedown 1; sleep 0.08; xdotool mouseup 1; }
        open_level_select() {
          wait_for "title interactive"; sleep 0.7
          wid=$(xdotool search --onlyvisible --name Tumble | head -1)
          tap 377 640; sleep 0.5
          tap 270 570; wait_for "level select shown"; sleep 0.6
        }
        enter_level_one() {
          open_level_select
          tap 120 805; wait_for "level shown: 1"
        }
        enter_current_level() {
          open_level_select
          # The keyboard's focus opens on the current tile, wherever the map has scrolled to.
          xdotool key --window "$wid" Return
        }
        """ + "\n" + WaitSteps + "\n" + """
        quit_from_level() {
          until_shown UIBreakLevel xdotool key --window "$wid" Escape || return 1
          until_shown UILevelSelect tap 270 603 || return 1
          until_shown UITumble xdotool key --window "$wid" Escape || return 1
          quit_from_title
        }
        """;

    protected static readonly Sample[] HudSamples =
    [
        new(47, 53, 47, 211, 232, "pause button, left bar of its icon"),
        new(53, 53, 15, 29, 45, "pause button face between the bars"),
        new(248, 46, 15, 29, 45, "level number pill"),
        new(270, 74, 47, 211, 232, "level number pill, cyan accent"),
    ];

    /// <summary>Starts the game, waits for its window and defines wait_for, wait_count and click for the steps.</summary>
    protected const string DebugToolsScriptHead = """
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
        """ + "\n" + WaitSteps + "\n";

    /// <summary>Quits from the title (Esc, then Enter on the question whether to quit) and records how the game ended.</summary>
    protected const string DebugToolsScriptTail = """

        # Esc declines the consent (which quits at once) or, at the title, asks whether to quit: Enter answers yes.
        asked=$(grep -cF "window shown: UIConfirmTip" "$log")
        xdotool key --window "$wid" Escape
        for _ in $(seq 1 100); do
          kill -0 $pid 2>/dev/null || break
          if [ "$(grep -cF "window shown: UIConfirmTip" "$log")" -gt "$asked" ]; then xdotool key --window "$wid" Return; break; fi
          sleep 0.1
        done
        for _ in $(seq 1 300); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
        if kill -0 $pid 2>/dev/null; then echo "did not quit" >> "$out/steps.txt"; kill $pid; fi
        wait $pid
        echo "exit $?" >> "$out/steps.txt"
        """;

    /// <summary>A place in a screenshot (pixels, y down), the colour expected there, and what it shows.</summary>
    protected sealed record Sample(int X, int Y, int R, int G, int B, string What);

    protected static void AssertSamples(string png, Sample[] samples)
    {
        const int tolerance = 10;
        var wrong = new List<string>();
        foreach (var s in samples)
        {
            var (r, g, b) = Pixel(png, s.X, s.Y);
            if (Math.Abs(r - s.R) > tolerance || Math.Abs(g - s.G) > tolerance || Math.Abs(b - s.B) > tolerance)
                wrong.Add($"{s.What} at {s.X},{s.Y}: ({r}, {g}, {b}), expected about ({s.R}, {s.G}, {s.B})");
        }
        Assert.True(wrong.Count == 0, Path.GetFileName(png) + ":\n" + string.Join("\n", wrong));
    }

    /// <summary>The brightest grey level (0 to 1) in a region.</summary>
    protected static double Brightest(string png, int x, int y, int w, int h) =>
        double.Parse(Convert(png, "-crop", $"{w}x{h}+{x}+{y}", "+repage", "-colorspace", "Gray", "-format", "%[fx:maxima]", "info:"), CultureInfo.InvariantCulture);

    /// <summary>One run of a driving script under xvfb-run, with what the game and the script wrote.</summary>
    protected sealed class WindowRun : IDisposable
    {
        /// <param name="prepareData">fills the game's persistent data folder before the game starts</param>
        /// <param name="game">the game to start (default: the build in the source tree); it is started in its own folder</param>
        /// <param name="environment">more environment for the game (its language, say)</param>
        public WindowRun(string prefix, string script, string screen, Action<string>? prepareData = null, string? game = null,
            IReadOnlyDictionary<string, string>? environment = null)
        {
            Work = Directory.CreateTempSubdirectory(prefix);
            var scriptPath = Path.Combine(Work.FullName, "drive.sh");
            File.WriteAllText(scriptPath, script.Replace("\r\n", "\n"));
            var data = Directory.CreateDirectory(Path.Combine(Work.FullName, "data"));
            prepareData?.Invoke(Directory.CreateDirectory(Path.Combine(data.FullName, "Tumble")).FullName);
            game ??= GameAssembly();
            var run = Run("xvfb-run", ["-a", "-s", "-screen 0 " + screen, "bash", scriptPath, Work.FullName, game],
                data.FullName, TimeSpan.FromSeconds(120), Path.GetDirectoryName(game), environment);
            Log = ReadOrEmpty(Path.Combine(Work.FullName, "game.log"));
            Steps = ReadOrEmpty(Path.Combine(Work.FullName, "steps.txt"));
            Context = "\n--- steps ---\n" + Steps + "\n--- game log ---\n" + Log + "\n--- xvfb-run ---\n" + run;
        }

        public DirectoryInfo Work { get; }
        public string Log { get; }
        public string Steps { get; }
        public string Context { get; }

        /// <summary>The game's own screenshots (F12), in the order they were taken.</summary>
        public string[] Screenshots => Regex.Matches(Log, @"screenshot saved: (\S+)").Select(m => m.Groups[1].Value).ToArray();

        /// <summary>No step timed out, nothing went wrong in the log, and the game quit cleanly.</summary>
        public void AssertCleanRun()
        {
            Assert.False(Steps.Contains("timeout:", StringComparison.Ordinal), "a step timed out" + Context);
            Assert.False(Log.Contains("[error]", StringComparison.Ordinal) || Log.Contains("[exception]", StringComparison.Ordinal), "errors in the log" + Context);
            Assert.True(Steps.Contains("exit 0", StringComparison.Ordinal), "the game did not end cleanly" + Context);
        }

        public void Dispose()
        {
            try { Work.Delete(recursive: true); } catch (IOException) { }
        }
    }

    protected static string GameAssembly()
    {
        var configuration = new DirectoryInfo(AppContext.BaseDirectory).Parent!.Name; // bin/<Configuration>/net10.0/
        var path = Path.Combine(RepoRoot(), "src", "Tumble.Desktop", "bin", configuration, "net10.0", "Tumble.Desktop.dll");
        Assert.True(File.Exists(path), "the game is not built at " + path);
        return path;
    }

    protected static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tumble.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found above " + AppContext.BaseDirectory);
    }

    protected static string ShotsFolder() =>
        Directory.CreateDirectory(Path.Combine(RepoRoot(), "tests", "Tumble.Desktop.Tests", "Shots")).FullName;

    protected static string Run(string file, string[] args, string dataHome, TimeSpan limit, string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        if (workingDirectory is not null) psi.WorkingDirectory = workingDirectory;
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the window run did not finish within " + limit);
        }
        return stdout.Result + stderr.Result;
    }

    protected static string ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllText(path) : "";

    protected static string Convert(params string[] args)
    {
        var psi = new ProcessStartInfo("/usr/bin/convert") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }

    protected static int CountColours(string png) => int.Parse(Convert(png, "-format", "%k", "info:"), CultureInfo.InvariantCulture);

    protected static int CountColours(string png, int x, int y, int w, int h) =>
        int.Parse(Convert(png, "-crop", $"{w}x{h}+{x}+{y}", "+repage", "-format", "%k", "info:"), CultureInfo.InvariantCulture);

    protected static (int Width, int Height) ImageSize(string png)
    {
        var parts = Convert(png, "-format", "%w %h", "info:").Split(' ');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    protected static (int R, int G, int B) Pixel(string png, int x, int y)
    {
        var text = Convert(png, "-format", $"%[fx:int(255*p{{{x},{y}}}.r)] %[fx:int(255*p{{{x},{y}}}.g)] %[fx:int(255*p{{{x},{y}}}.b)]", "info:");
        var p = text.Split(' ');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture), int.Parse(p[2], CultureInfo.InvariantCulture));
    }
}
