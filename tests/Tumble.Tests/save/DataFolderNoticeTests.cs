using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.save;

/// <summary>
/// The real first scene booted headless with a data folder that cannot be had, or with writes that fail: the
/// start-up ends (no hang), the player is asked once and the answer is followed, and failing writes are told once.
/// </summary>
[Collection("Static")]
public sealed class DataFolderNoticeTests
{
    private sealed class Boot : IDisposable
    {
        public TestWorld World { get; } = new();
        public RecordingWindows Windows { get; } = new();

        public Boot(Action<string>? prepare = null)
        {
            Folder = Path.Join(World.Root, "Tumble");
            World.ExpectError("nothing can be written to the folder", Folder);
            prepare?.Invoke(Folder);
            AppPaths.PersistentDataPath = Folder;
            Settings.Reload();
            Game.Windows = Windows;
            Game.CurGameData = new Game_Data();
            Game_Data.CloudStore = new FolderCloudStore();
            Tumble.Boot.Start();
            Assert.True(RealTimeFrames.RunStartup(World.Host), "start-up did not end");
            // The menus load the save, as the title window does.
            Game_Data.LoadSaveFile();
            World.Host.StepFrames(3);
        }

        public string Folder { get; }

        public string[] Tips => Windows.Calls.Where(c => c.StartsWith("tip ", StringComparison.Ordinal)).ToArray();

        public string[] FolderErrors => World.Errors.Where(e => e.Contains(Folder, StringComparison.Ordinal)).ToArray();

        public void Dispose()
        {
            Game.Windows = AbsentWindows.Instance;
            Game_Data.CloudStore = UnavailableCloudStore.Instance;
            World.Dispose();
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_unusable_folder_is_asked_about_once_and_the_answer_is_followed(bool playOn)
    {
        using var boot = new Boot(folder => File.WriteAllText(folder, "a file where the data folder should be"));

        var confirm = boot.Windows.PendingConfirm;
        Assert.NotNull(confirm);
        Assert.Contains(boot.Folder, confirm.Value.desc);
        Assert.Contains(UIText.Localize(DataFolderNotice.CauseText(StorageFault.NotAFolder)), confirm.Value.desc);
        Assert.Contains(UIText.Localize(DataFolderNotice.PlayOnOrQuit), confirm.Value.desc);
        Assert.True(confirm.Value.pause);
        Assert.NotNull(confirm.Value.cancel);

        if (playOn) confirm.Value.ok();
        else confirm.Value.cancel!();
        boot.World.Host.StepFrames(3);
        // Play goes on from memory: saves and settings fail quietly, without a second message.
        Game.Instance.CurLevelIndex = 2;
        Settings.SetInt("FirstUseSpeedDownItem", 1);
        boot.World.Host.StepFrames(3);

        Assert.Equal(!playOn, Application.QuitRequested);
        Assert.Single(boot.Windows.Calls, c => c.StartsWith("confirm ", StringComparison.Ordinal));
        Assert.True(boot.Tips.Length == 0, string.Join("\n", boot.Tips) + "\n" + string.Join("\n", boot.World.Errors));
        Assert.Single(boot.FolderErrors);
        Assert.Equal(2, Game.CurGameData.ChapterIndex);
    }

    [Fact]
    public void Writes_that_keep_failing_give_one_log_line_and_one_toast()
    {
        // Root ignores read-only folders, so the writes are made to fail another way: each temporary file's name
        // is taken by a folder. (The read-only folder itself is tried as a non-root user in the trial tool's tests.)
        using var boot = new Boot(folder =>
        {
            foreach (var name in PersistentData.OwnFileNames.Append(Path.Join("cloud", "Tumble")))
                Directory.CreateDirectory(Path.Join(folder, Path.GetDirectoryName(name) ?? "", AtomicFile.TemporaryName(Path.GetFileName(name), Environment.ProcessId)));
        });

        for (int level = 1; level <= 4; level++)
        {
            Game.Instance.CurLevelIndex = level;
            Settings.SetInt("FirstUseSpeedDownItem", level);
            boot.World.Host.StepFrames(2);
        }

        Assert.Null(boot.Windows.PendingConfirm);
        var tip = Assert.Single(boot.Tips);
        Assert.StartsWith("tip " + UIText.Localize(DataFolderNotice.CannotSave), tip);
        Assert.EndsWith(UIText.Localize(DataFolderNotice.CauseText(StorageFault.NoPermission)), tip);
        var error = Assert.Single(boot.FolderErrors);
        Assert.DoesNotContain(boot.World.Entries, e => e.Level == LogLevel.Exception);
        Assert.Contains("first seen", error);
        Assert.Equal(4, Game.CurGameData.ChapterIndex);
    }
}
