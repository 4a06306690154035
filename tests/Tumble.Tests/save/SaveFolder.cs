using Xunit;
using Tumble.Engine;

namespace Tumble.Tests.save;

/// <summary>
/// A fresh persistent data folder for one test, with the static save state reset and the engine log captured.
/// Use only from tests in the "Static" collection.
/// </summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly LogCapture _log = new();

    public SaveFolder(ICloudStore? cloud = null)
    {
        Root = Path.Combine(Path.GetTempPath(), "tumble-save-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        AppPaths.PersistentDataPath = Root;
        Game_Data.CloudStore = cloud ?? UnavailableCloudStore.Instance;
        Game_Data.LocalGameData = null;
        Game_Data.Life = 3;
        Game.CurGameData = new Game_Data();
    }

    public string Root { get; }
    public string SavePath => Path.Combine(Root, "Tumble.save");

    public IReadOnlyList<string> Errors => _log.Errors;

    public IReadOnlyList<string> Warnings => _log.Warnings;

    public string[] BrokenFiles => Directory.GetFiles(Root, "Tumble.save.broken-*");
    public string[] BrokenBackups => Directory.GetFiles(Root, "Tumble.save.bak.broken-*");

    public string BackupPath => Path.Combine(Root, "Tumble.save.bak");
    public string CheckPath => Path.Combine(Root, "Tumble.save.sum");

    /// <summary>Files other than the save, its backup, its check file and kept-aside copies (left-over temporary files would show here).</summary>
    public string[] StrayFiles => Directory.GetFiles(Root)
        .Where(f => f != SavePath && f != BackupPath && f != CheckPath && !Path.GetFileName(f).Contains(".broken-", StringComparison.Ordinal))
        .ToArray();

    public void WriteSave(byte[] bytes) => File.WriteAllBytes(SavePath, bytes);
    public byte[] ReadSave() => File.ReadAllBytes(SavePath);

    /// <summary>Back to an empty folder and an empty log, for many cases in one test.</summary>
    public void Clear()
    {
        foreach (var f in Directory.GetFiles(Root)) File.Delete(f);
        _log.Clear();
        Game.CurGameData = new Game_Data();
        Game_Data.LocalGameData = null;
    }

    public void Dispose()
    {
        _log.Dispose();
        Game_Data.CloudStore = UnavailableCloudStore.Instance;
        AppPaths.PersistentDataPath = null!;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

internal static class SaveBytes
{
    /// <summary>What a first run writes: a hundred unpacked zeros of tag 2, then a hundred of tag 6.</summary>
    public static byte[] FirstRun { get; } =
        [.. Enumerable.Repeat<byte[]>([0x10, 0x00], 100).SelectMany(b => b),
         .. Enumerable.Repeat<byte[]>([0x30, 0x00], 100).SelectMany(b => b)];

    public static Game_Data Record(int chapter = 0, int[]? best = null, int tries = 0, int speedDown = 0, int passLevel = 0, int[]? pickUp = null) =>
        new()
        {
            ChapterIndex = chapter,
            ChapterBestTime = [.. best ?? []],
            TryCount = tries,
            SpeedDownItemCount = speedDown,
            PassLevelItemCount = passLevel,
            PickUpItem = [.. pickUp ?? []],
        };

    /// <summary>A record as a started game holds it: both lists at full length.</summary>
    public static Game_Data FullRecord(int chapter, int tries, int seed = 0)
    {
        var best = Enumerable.Range(0, 100).Select(i => (i * 7 + seed) % 13).ToArray();
        var pick = Enumerable.Range(0, 100).Select(i => i < chapter ? 1 << (i % 3) : 0).ToArray();
        return Record(chapter, best, tries, speedDown: seed % 4, passLevel: 2, pickUp: pick);
    }

    public static void AssertFresh(Game_Data record)
    {
        Assert.Equal(0, record.ChapterIndex);
        Assert.Equal(0, record.TryCount);
        Assert.Equal(0, record.SpeedDownItemCount);
        Assert.Equal(0, record.PassLevelItemCount);
        Assert.Equal(Enumerable.Repeat(0, 100), record.ChapterBestTime);
        Assert.Equal(Enumerable.Repeat(0, 100), record.PickUpItem);
    }
}
