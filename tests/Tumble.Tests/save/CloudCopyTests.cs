using Xunit;

namespace Tumble.Tests.save;

[Collection("Static")]
public class CloudCopyTests
{
    private const int LocalChapter = 10;
    private const int CloudChapter = 20;

    [Theory]
    [InlineData(4, 5, true, 6)]
    [InlineData(5, 5, false, 6)]
    [InlineData(5, 4, false, 6)]
    [InlineData(0, 1, true, 2)]
    public void The_cloud_copy_wins_only_with_a_higher_counter(int localTries, int cloudTries, bool cloudWins, int triesAfter)
    {
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        var localBytes = SaveBytes.FullRecord(LocalChapter, localTries).Encode();
        folder.WriteSave(localBytes);
        cloud.SetData("Tumble", HexText.Bytes2String(SaveBytes.FullRecord(CloudChapter, cloudTries, seed: 1).Encode()));

        Game_Data.LoadSaveFile();

        Assert.Equal(cloudWins ? CloudChapter : LocalChapter, Game.CurGameData.ChapterIndex);
        Assert.Equal(triesAfter, Game.CurGameData.TryCount);
        Assert.Equal(CloudChapter, Game_Data.LocalGameData?.ChapterIndex);
        Assert.Empty(folder.Errors);
        // The raised counter waits for the next save.
        Assert.Equal(localBytes, folder.ReadSave());
    }

    [Theory]
    [InlineData("odd length", "ABC")]
    [InlineData("not hexadecimal", "ZZ")]
    [InlineData("only white space", "  \n")]
    [InlineData("hexadecimal of broken bytes", "0F")]
    [InlineData("record cut short", "0880")]
    public void A_broken_cloud_copy_is_logged_and_the_local_record_stays(string name, string cloudText)
    {
        _ = name;
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        folder.WriteSave(SaveBytes.FullRecord(LocalChapter, tries: 5).Encode());
        cloud.SetData("Tumble", cloudText);

        Game_Data.LoadSaveFile();

        Assert.Equal(LocalChapter, Game.CurGameData.ChapterIndex);
        Assert.Equal(6, Game.CurGameData.TryCount);
        Assert.Null(Game_Data.LocalGameData);
        var error = Assert.Single(folder.Errors);
        Assert.StartsWith("存档加载反序列化失败：", error);
        Assert.Empty(folder.BrokenFiles);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_cloud_copy_leaves_the_counter_alone(string? cloudText)
    {
        using var folder = new SaveFolder();
        Game.CurGameData = SaveBytes.FullRecord(LocalChapter, tries: 5);

        Game_Data.LoadFile(cloudText);

        Assert.Equal(5, Game.CurGameData.TryCount);
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void A_cloud_copy_in_lower_case_with_white_space_is_read()
    {
        using var folder = new SaveFolder();
        Game.CurGameData = SaveBytes.FullRecord(LocalChapter, tries: 1);
        var text = "\n " + HexText.Bytes2String(SaveBytes.FullRecord(CloudChapter, tries: 2).Encode()).ToLowerInvariant() + " \r\n";

        Game_Data.LoadFile(text);

        Assert.Equal(CloudChapter, Game.CurGameData.ChapterIndex);
        Assert.Equal(3, Game.CurGameData.TryCount);
    }

    [Fact]
    public void Every_save_mirrors_the_file_to_the_cloud_as_upper_case_hex()
    {
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        Game_Data.LoadSaveFile();
        Game.CurGameData.ChapterIndex = 12;
        Game.CurGameData.PickUpItem[3] = 0xAB;

        Game.CurGameData.DoSave("");

        string? text = null;
        cloud.GetData("Tumble", t => text = t);
        Assert.Equal(Convert.ToHexString(folder.ReadSave()), text);
        Assert.Contains("30AB01", text);
        Assert.Equal(text!.ToUpperInvariant(), text);
    }

    [Fact]
    public void A_cloud_copy_arriving_after_start_up_still_replaces_an_older_record()
    {
        var cloud = new LaterCloudStore();
        using var folder = new SaveFolder(cloud);
        Game_Data.LoadSaveFile();
        SaveBytes.AssertFresh(Game.CurGameData);

        cloud.Answer(HexText.Bytes2String(SaveBytes.Record(chapter: CloudChapter, tries: 4).Encode()));

        Assert.Equal(CloudChapter, Game.CurGameData.ChapterIndex);
        Assert.Equal(5, Game.CurGameData.TryCount);
        // The cloud record came without lists: it gets its zeros and is written at once.
        Assert.Equal(Game.CurGameData.Encode(), folder.ReadSave());
        Assert.True(Game_Data.TryDecode(folder.ReadSave(), out var onDisk, out _));
        Assert.Equal(CloudChapter, onDisk.ChapterIndex);
    }

    /// <summary>A cloud store that answers when told to, as the native bridge does a few frames later.</summary>
    private sealed class LaterCloudStore : ICloudStore
    {
        private Action<string?>? _pending;

        public void GetData(string dataName, Action<string?> callback) => _pending = callback;

        public void SetData(string dataName, string dataValue) { }

        public void Answer(string? text)
        {
            var callback = _pending ?? throw new InvalidOperationException("nothing was asked");
            _pending = null;
            callback(text);
        }
    }
}
