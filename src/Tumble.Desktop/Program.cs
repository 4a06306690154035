using System.Globalization;
using Tumble.Engine;
using Tumble.Engine.MonoGame;
using Tumble;

namespace Tumble.Desktop;

internal static class Program
{
    /// <summary>Shows the widget toolkit's demo scene instead of the game (for screenshots of the backend).</summary>
    public const string UiDemoSwitch = "--ui-demo";

    /// <summary>Turns on the development scene capture of the first scene (the S key writes three pictures).</summary>
    public const string CaptureSwitch = "--dev-capture";

    /// <summary>
    /// Live level editing: <c>--live-levels [FOLDER]</c> watches the level files of FOLDER (by default the source
    /// tree's content/levels) and plays each one as it is saved.
    /// </summary>
    public const string LiveLevelsSwitch = "--live-levels";

    /// <summary>Ends the run as soon as the title takes taps (for timing the start-up).</summary>
    public const string QuitAtTitleSwitch = "--quit-at-title";

    private static int Main(string[] args)
    {
        Log.MessageReceived += WriteToConsole;
        Boot.WarmUp();
        bool quitAtTitle = args.Contains(QuitAtTitleSwitch, StringComparer.Ordinal);
        Log.MessageReceived += e => ReportStartup(e, quitAtTitle);
        GameWindowHost.PointerQueued += e =>
        {
            if (e.Kind != PointerEventKind.Move)
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"input: pointer {(e.Kind == PointerEventKind.Down ? "down" : "up")} {e.Position.X:0},{e.Position.Y:0}"));
        };
        GameWindowHost.KeyQueued += e => Log.Info("input: key " + (e.Kind == KeyEventKind.Down ? "down " : "up ") + e.Key);
        // The desktop's native SDK: the cloud copy of the save lives in a folder beside it.
        Brindle.VexSDK.CreateImpl = static () => new Brindle.DesktopVexSDKImpl(new FolderCloudStore());
        if (args.Contains(UiDemoSwitch, StringComparer.Ordinal)) return GameWindowHost.Run(BootUiDemo);
        bool capture = args.Contains(CaptureSwitch, StringComparer.Ordinal);
        int replay = Array.IndexOf(args, ScheduleReplay.Switch);
        string? scheduleFolder = replay >= 0 && replay + 1 < args.Length ? args[replay + 1] : null;
        int live = Array.IndexOf(args, LiveLevelsSwitch);
        string? liveFolder = live < 0 ? null
            : live + 1 < args.Length && !args[live + 1].StartsWith("--", StringComparison.Ordinal) ? args[live + 1]
            : LevelFiles.FindSourceFolder() ?? "content/levels";
        return GameWindowHost.Run(() =>
        {
            var scene = Boot.Start();
            if (capture) EnableCapture();
            if (scene is not null && scheduleFolder is not null)
                new GameObject("ScheduleReplay", scene.Transform).AddComponent<ScheduleReplay>().folder = scheduleFolder;
            if (scene is not null && liveFolder is not null) StartLiveLevels(scene, liveFolder);
        });
    }

    private static void StartLiveLevels(GameObject scene, string folder)
    {
        if (!Directory.Exists(folder))
        {
            Log.Error("live levels: no folder " + Path.GetFullPath(folder) + "; the packaged levels are played");
            return;
        }
        new GameObject("LiveLevels", scene.Transform).AddComponent<LiveLevels>().folder = Path.GetFullPath(folder);
    }

    private static void EnableCapture()
    {
        var capture = World.Current.FindObjectOfType<CaptureScreen>();
        if (capture is null)
        {
            Log.Warning("capture: the first scene has no CaptureScreen; " + CaptureSwitch + " ignored");
            return;
        }
        capture.m_Work = true;
        Log.Info("capture: on (key " + capture.m_Key + ")");
    }

    private static void BootUiDemo()
    {
        int sprite = TextureSource.Register("demo/checker", PngEncoder.Encode(64, 64, static (x, y) =>
            ((x / 16) + (y / 16)) % 2 == 0 ? new Color(1f, 0.55f, 0.1f) : new Color(0.55f, 0.2f, 0.95f)));
        UiDemoBoot.Start(sprite);
    }

    /// <summary>The milestones of the start-up, in milliseconds since the process started.</summary>
    private static void ReportStartup(LogEntry e, bool quitAtTitle)
    {
        if (e.Message is not ("first frame" or "title interactive")) return;
        double ms = (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine("startup: " + e.Message + " at " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
        if (quitAtTitle && e.Message == "title interactive") Application.Quit();
    }

    private static void WriteToConsole(LogEntry e)
    {
        string prefix = e.Level switch
        {
            LogLevel.Info => "[info] ",
            LogLevel.Warning => "[warning] ",
            LogLevel.Error => "[error] ",
            _ => "[exception] ",
        };
        Console.Out.WriteLine(prefix + e.Message);
        if (e.Level == LogLevel.Exception && e.StackTrace.Length > 0) Console.Out.WriteLine(e.StackTrace);
    }
}
