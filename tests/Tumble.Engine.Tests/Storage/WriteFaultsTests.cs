using Xunit;

namespace Tumble.Engine.Tests.Storage;

/// <summary>Failed writes: one log line per folder and cause, one notice per folder, play goes on.</summary>
[Collection("Static")]
public sealed class WriteFaultsTests
{
    [Fact]
    public void Many_failed_writes_into_one_folder_give_one_log_line_and_one_notice()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var blocked = temp.Combine("blocked");
        File.WriteAllText(blocked, "a file where a folder should be");

        for (int i = 0; i < 5; i++)
        {
            Assert.False(WriteFaults.TryWriteAllBytes(Path.Join(blocked, "settings.json"), [1], "settings file"));
            Assert.False(WriteFaults.TryWriteAllBytes(Path.Join(blocked, "Tumble.save"), [2], "save file"));
        }

        var line = Assert.Single(log.Entries, e => e.Message.Contains(blocked, StringComparison.Ordinal));
        // An error line, not an exception with its stack trace.
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("not a folder", line.Message);
        Assert.Contains("settings file", line.Message);
        var notice = TakeNoticeFor(blocked);
        Assert.NotNull(notice);
        Assert.Equal(StorageFault.NotAFolder, notice.Fault);
        Assert.Null(TakeNoticeFor(blocked));
        Assert.True(WriteFaults.HasFailed(blocked));
    }

    [Fact]
    public void A_folder_already_told_about_gets_no_notice()
    {
        using var temp = new TempFolder();
        using var log = new LogCapture();
        var blocked = temp.Combine("told");
        File.WriteAllText(blocked, "x");
        WriteFaults.MarkNoticed(blocked);

        WriteFaults.TryWriteAllBytes(Path.Join(blocked, "a"), [1], "file");

        Assert.Single(log.Errors);
        Assert.Null(TakeNoticeFor(blocked));
    }

    /// <summary>The notice for this folder (each test writes into a folder of its own; others' notices are dropped).</summary>
    private static WriteFault? TakeNoticeFor(string folder)
    {
        while (WriteFaults.TakeNotice() is { } n)
            if (n.Folder == folder) return n;
        return null;
    }
}
