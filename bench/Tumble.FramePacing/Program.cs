/*
 * Runs the measurement as a small state machine advanced by the frame-presented handler: wait
 * until a level plays, log frame intervals for the asked seconds, let the probe press, then quit.
 * The handlers are attached before the window starts and share the phase variable, which decides
 * whether a frame goes to the frame log or the probe. Once the window has closed, the report and
 * the two CSV files are written from what was collected, however far the run got.
 */
using System.Globalization;
using System.Text;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.MonoGame;
using Tumble.FramePacing;
using Tumble.Solver.Solutions;
using ReplayDriver = Tumble.FramePacing.ReplayDriver;

// Plays the desktop build's levels in the real window for a while, replaying the stored schedules, and reports the
// interval between presented frames; then sends real presses through the X server and reports input to photon.
// Run under a virtual X server:
//   xvfb-run -a -s "-screen 0 540x960x24" dotnet run -c Release --project bench/Tumble.FramePacing -- --seconds 600 --taps 200

const string Usage = "usage: Tumble.FramePacing [--seconds S (600)] [--taps N (200)] [--out DIR (FramePacing.Artifacts)]";
var seconds = 600.0;
var taps = 200;
var outDir = "FramePacing.Artifacts";
for (var i = 0; i < args.Length; i++)
{
    // Null when the option is the last argument; each case then fails its guard and falls to the
    // usage text with exit code 2.
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--seconds" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0: i++; break;
        case "--taps" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out taps): i++; break;
        case "--out" when value is not null: outDir = value; i++; break;
        default:
            Console.Error.WriteLine(Usage);
            return 2;
    }
}

var levels = LevelFolder.Find();
if (levels is null)
{
    Console.Error.WriteLine("content/levels not found: run from inside the repository");
    return 2;
}
// Files that load as null are dropped; two solutions whose level names differ only in case make
// ToDictionary throw.
var solutions = Directory.GetFiles(levels, "*" + LevelSolution.FileSuffix)
    .Select(LevelSolution.Load).OfType<LevelSolution>().ToDictionary(s => s.Level, StringComparer.OrdinalIgnoreCase);

Directory.CreateDirectory(outDir);
// A fresh folder for each run, so no earlier progress or settings stored there carry over; it is
// deleted after the window closes.
var persistent = Path.Combine(Path.GetTempPath(), "tumble-pacing-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(persistent);
AppPaths.PersistentDataPath = persistent;
Settings.Reload();
Game_Data.CloudStore = new FolderCloudStore();

var phase = 0; // 0 start-up, 1 pacing, 2 input to photon, 3 done
var log = new StreamWriter(Path.Combine(outDir, "game.log"), false, Encoding.UTF8) { AutoFlush = true };
var errors = 0;
int levelsShown = 0, levelResets = 0;
Log.MessageReceived += e =>
{
    if (e.Level >= LogLevel.Error) errors++;
    if (phase == 1 && e.Message.StartsWith("level shown:", StringComparison.Ordinal)) levelsShown++;
    if (phase == 1 && e.Message.StartsWith("level reset:", StringComparison.Ordinal)) levelResets++;
    lock (log) log.WriteLine($"[{e.Level}] {e.Message}");
};

// Room for 60 frames a second plus 1000 spare: 37 000 samples for 600 s, against 24 000 at the 40
// per second target. The log drops samples once full.
var pacing = new FrameLog((int)(seconds * 60) + 1000);
var probe = new TapProbe(taps);
ReplayDriver? driver = null;
GameWindowHost.PointerQueued += e =>
{
    if (phase == 2) probe.OnPointer(e);
};
GameWindowHost.FramePresented += frame =>
{
    switch (phase)
    {
        case 0 when ReplayDriver.IsPlaying():
            phase = 1;
            // The first frame only sets the log's start time; samples begin with the next one.
            pacing.Add(frame);
            break;
        case 1:
            pacing.Add(frame);
            if (frame.Presented - pacing.Started >= seconds)
            {
                phase = taps > 0 ? 2 : 3;
                // The replay must stop tapping here, or its jumps would mix with the probe's
                // presses and spoil the latencies.
                driver!.Replaying = false;
                if (taps > 0) probe.Start();
                // What the presses will land on, for checking the run by eye.
                GameWindowHost.SaveScreenshot(Path.GetFullPath(Path.Combine(outDir, "presses-start.png")));
            }
            break;
        case 2:
            probe.OnPresented(frame);
            // Also true when the probe gave up, so a failed probe still ends the run.
            if (probe.Finished) phase = 3;
            break;
        case 3:
            Application.Quit();
            // Leaves the switch with no matching case, so later frames do not call Quit again.
            phase = 4;
            break;
    }
};

var exit = GameWindowHost.Run(() =>
{
    Boot.Start();
    driver = new GameObject("FramePacingReplay").AddComponent<ReplayDriver>();
    driver.Solutions = solutions;
});
lock (log) log.Flush();
log.Dispose();
// A leftover temporary folder must not cost the report, which is written below.
try { Directory.Delete(persistent, recursive: true); } catch (IOException) { }

var report = Report.Build(pacing, probe, driver, seconds, taps, errors, levelsShown, levelResets);
Console.WriteLine(report);
File.WriteAllText(Path.Combine(outDir, "report.md"), report);
Report.WriteFrames(Path.Combine(outDir, "frames.csv"), pacing);
Report.WriteTaps(Path.Combine(outDir, "taps.csv"), probe);
// Success means that both measurements ran to their end, not that the goals were met; a window
// closed early gives 1.
return exit == 0 && phase >= 3 ? 0 : 1;
