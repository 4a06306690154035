using System.Globalization;
using System.Text;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.MonoGame;
using Tumble.MusicClock;

// Measures the music timeline against the real audio device in the real window: each ticket's firing step
// against its time on the music clock, the music position against the wall clock over a two-minute track, and a
// five-second pause. Run under a virtual X server (OpenAL's null driver where there is no sound output):
//   ALSOFT_DRIVERS=null xvfb-run -a -s "-screen 0 540x960x24" dotnet run -c Release --project bench/Tumble.MusicClock

var persistent = Path.Combine(Path.GetTempPath(), "tumble-musicclock-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(persistent);
AppPaths.PersistentDataPath = persistent;
Settings.Reload();
Game_Data.CloudStore = new FolderCloudStore();
int errors = 0;
string device = "";
Log.MessageReceived += e =>
{
    if (e.Level >= LogLevel.Error) { errors++; Console.Error.WriteLine(e.Message); }
};

ClockProbe? probe = null;
GameWindowHost.FramePresented += _ =>
{
    if (probe is { Done: true }) Application.Quit();
};
int exit = GameWindowHost.Run(() =>
{
    device = Audio.Device.Name;
    Boot.Start();
    probe = new GameObject("MusicClockProbe").AddComponent<ClockProbe>();
});
try { Directory.Delete(persistent, recursive: true); } catch (IOException) { }
if (probe is null) return 1;

const float step = 0.02f;
var late = probe.Fired.Select(f => f.At - f.Time).ToArray();
bool inOrder = probe.Fired.All(f => f.Time >= f.Before - 1e-4f && f.Time < f.At + 1e-4f);
// Drift is the trend: the mean gap over the last five seconds against the first five. The spread around it is how
// finely the device reports its position (OpenAL moves it once per mixing period).
double Mean(IEnumerable<(double Wall, double Gap)> xs) => xs.Select(x => x.Gap).DefaultIfEmpty(double.NaN).Average();
double end = probe.Drift.Count == 0 ? 0 : probe.Drift[^1].Wall;
double worstDrift = Math.Abs(Mean(probe.Drift.Where(d => d.Wall > end - 5)) - Mean(probe.Drift.Where(d => d.Wall < 6)));
double spread = probe.Drift.Count == 0 ? double.NaN : probe.Drift.Max(d => Math.Abs(d.Gap));
var sb = new StringBuilder();
string F(double v) => v.ToString("0.0", CultureInfo.InvariantCulture);
sb.AppendLine("audio device: " + device);
sb.AppendLine($"tickets fired: {probe.Fired.Count} of {ClockProbe.TicketCount}{(probe.Failure.Length > 0 ? " (" + probe.Failure + ")" : "")}");
sb.AppendLine($"each in the first step whose music position passed its time: {(inOrder ? "yes" : "NO")}");
int withinStep = late.Count(l => l <= step + 1e-4f);
var sorted = late.Order().ToArray();
float p99 = sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
sb.AppendLine($"within one physics step of their time: {withinStep} of {late.Length}; 99th percentile {F(p99 * 1000)} ms");
sb.AppendLine($"lateness on the music clock: worst {F((late.Length == 0 ? 0 : late.Max()) * 1000)} ms, mean {F((late.Length == 0 ? 0 : late.Average()) * 1000)} ms (one physics step is {F(step * 1000)} ms; the largest advance of the music within one step, a long frame's, {F(probe.LargestMusicStep * 1000)} ms)");
sb.AppendLine($"music position against the wall clock over {F(end)} s: drift {F(worstDrift * 1000)} ms (last 5 s against the first), largest single gap {F(spread * 1000)} ms ({probe.Drift.Count} frames)");
sb.AppendLine($"5 s pause: {probe.FiredDuringPause} tickets fired during it, music moved {F(probe.PositionMovedDuringPause * 1000)} ms, next ticket {F(probe.LatenessAfterPause * 1000)} ms after its time");
sb.AppendLine($"errors logged: {errors}");
Console.Write(sb.ToString());
bool ok = exit == 0 && probe.Failure.Length == 0 && inOrder && late.Length > 0 && late.Max() <= probe.LargestMusicStep + 1e-4f
    && worstDrift < 0.010 && probe.FiredDuringPause == 0 && probe.LatenessAfterPause <= probe.LargestMusicStep + 1e-4f;
Console.WriteLine(ok ? "PASS" : "FAIL");
return ok ? 0 : 1;
