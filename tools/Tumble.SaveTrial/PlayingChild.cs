using Brindle;
using Tumble.Engine;

namespace Tumble.SaveTrial;

/// <summary>
/// The game as a player's run would have it, headless: the real first scene, the desktop's cloud stand-in, the
/// save loaded as the title window loads it. Then every step raises the level index through the game's own path
/// (which saves the record and mirrors it to the cloud copy), writes a setting, and ends a run of
/// <see cref="TrialLevel"/> that the statistics, the kept runs and the endless best all take (each then holds the
/// step: the time played, the last run's length, the best), each step announced on stdout before it starts and
/// after it ends, so that whoever kills this process knows what was on its way to the disk.
/// </summary>
internal static class PlayingChild
{
    public const string SettingKey = "SaveTrialStep";
    public const string TrialLevel = "Level01";

    public static int Run(int saves)
    {
        var output = Console.Out;
        Log.MessageReceived += e =>
        {
            if (e.Level >= LogLevel.Error) Say("error " + OneLine(e.Message));
            else if (e.Level == LogLevel.Warning) Say("warning " + OneLine(e.Message));
        };
        var host = new HeadlessHost();
        Game_Data.CloudStore = new FolderCloudStore();
        Game.Windows = new PrintingWindows(Say);
        Game.CurGameData = new Game_Data();
        Boot.Start();
        if (!host.RunUntilRealTime(GameApp.StartupEnded, 30)) return Fail("start-up did not end");
        var states = GameStateManager.Instance;
        if (!host.RunUntil(() => states.CurState is UIState && !states.IsLoading, 400)) return Fail("the game did not reach the menus");
        Game_Data.LoadSaveFile();
        Settings.SetInt(SettingKey, Game.CurGameData.ChapterIndex);
        host.Step();
        int step = Game.CurGameData.ChapterIndex;
        Say("ready " + step);
        for (int done = 0; saves < 0 || done < saves; done++)
        {
            step++;
            Say("save " + step);
            Game.Instance.CurLevelIndex = step;
            Settings.SetInt(SettingKey, step);
            EndRun(step);
            Say("saved " + step);
            host.Step();
        }
        Say("done");
        return 0;

        void Say(string line)
        {
            output.WriteLine(line);
            output.Flush();
        }
    }

    /// <summary>A run of the trial level whose counts bring each of the game's run files to <paramref name="step"/>.</summary>
    private static void EndRun(int step)
    {
        var stats = LevelStatistics.Current;
        var played = stats.Of(TrialLevel).PlayedSteps;
        var run = new RunRecord { Level = TrialLevel, LevelVersion = "trial", Steps = (int)Math.Max(1, step - played) };
        stats.Count(run, RunEnd.Died);
        ReplayStore.Current.Keep(new RunRecord { Level = TrialLevel, LevelVersion = "trial", Steps = step });
        EndlessRecords.Current.RunEnded(step);
    }

    private static int Fail(string why)
    {
        Console.Out.WriteLine("fail " + why);
        Console.Out.Flush();
        return 1;
    }

    private static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>The window layer of this run: messages are printed; a question is answered "OK" at once.</summary>
    private sealed class PrintingWindows(Action<string> say) : IGameWindows
    {
        public void ShowTitle() { }
        public void HideAllWindows() { }
        public void UpdateChapter() { }
        public void SetBrekeButton(bool active) { }
        public void UpdateLife() { }
        public void SetLifeActive(bool active) { }
        public void ShowReborn() { }
        public void ShowChapterClear() { }
        public void SetSpeedDownItemHint(bool on) { }
        public void SetPassLevelItemHint(bool on) { }
        public void SetPassLevelActive(bool active) { }
        public void SetSpeedDonwActive(bool active) { }

        public void ShowConfirm(Action onOK, string desc, bool hideCancel, bool pause, Action? onCancel)
        {
            say("confirm " + OneLine(desc));
            onOK();
        }

        public void ShowTip(string message) => say("toast " + OneLine(message));
    }
}
