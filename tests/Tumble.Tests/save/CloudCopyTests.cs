/*
 * Checks how Game_Data combines the local save with the copy kept in the cloud: which record wins,
 * how the try counter moves, and when the result reaches the save file and the cloud. Most tests
 * prepare a SaveFolder and a cloud store, load, and then inspect Game.CurGameData, the file and
 * the store. FolderCloudStore answers during the load, while LaterCloudStore holds the callback
 * until the test calls Answer, which exposes the state in between.
 */
using Xunit;

namespace Tumble.Tests.save;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because these share static
/// state such as Game.CurGameData.
/// </summary>
[Collection("Static")]
public class CloudCopyTests
{
    /// <summary>
    /// The two chapters differ so that the chapter found after a load tells which record won.
    /// </summary>
    private const int LocalChapter = 10;
    private const int CloudChapter = 20;

    /// <summary>
    /// Columns: local counter, cloud counter, whether the cloud wins, counter afterwards. The last
    /// is the higher of the two plus one: 4 against 5 takes the cloud record and gives 6, while a
    /// tie at 5 keeps the local one and also gives 6.
    /// </summary>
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
        // Despite its name, LocalGameData holds the decoded cloud copy, even when that copy loses.
        Assert.Equal(CloudChapter, Game_Data.LocalGameData?.ChapterIndex);
        Assert.Empty(folder.Errors);
        // The raised counter waits for the next save.
        Assert.Equal(localBytes, folder.ReadSave());
    }

    /// <summary>
    /// The last two rows are valid hexadecimal and fail only when their bytes are decoded. White
    /// space alone counts as a broken copy, unlike null or an empty string, which count as no copy.
    /// </summary>
    [Theory]
    [InlineData("odd length", "ABC")]
    [InlineData("not hexadecimal", "ZZ")]
    [InlineData("only white space", "  \n")]
    [InlineData("hexadecimal of broken bytes", "0F")]
    [InlineData("record cut short", "0880")]
    public void A_broken_cloud_copy_is_logged_and_the_local_record_stays(string name, string cloudText)
    {
        // The name only labels the row in the test output.
        _ = name;
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        folder.WriteSave(SaveBytes.FullRecord(LocalChapter, tries: 5).Encode());
        cloud.SetData("Tumble", cloudText);

        Game_Data.LoadSaveFile();

        Assert.Equal(LocalChapter, Game.CurGameData.ChapterIndex);
        // The counter goes from 5 to 6 although the copy was unusable: being offered a copy is
        // enough to raise it.
        Assert.Equal(6, Game.CurGameData.TryCount);
        Assert.Null(Game_Data.LocalGameData);
        var error = Assert.Single(folder.Errors);
        Assert.StartsWith("存档加载反序列化失败：", error);
        // The fault lies in the cloud text, so no local file may be reported as broken.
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

        // With nothing offered the counter stays at 5, where even a broken copy would have raised
        // it to 6.
        Assert.Equal(5, Game.CurGameData.TryCount);
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void A_cloud_copy_in_lower_case_with_white_space_is_read()
    {
        using var folder = new SaveFolder();
        Game.CurGameData = SaveBytes.FullRecord(LocalChapter, tries: 1);
        // Counter 2 beats the local 1, so a correct read ends at 3; a copy refused for its case or
        // white space would leave chapter 10.
        var text = "\n " + HexText.Bytes2String(SaveBytes.FullRecord(CloudChapter, tries: 2).Encode()).ToLowerInvariant() + " \r\n";

        Game_Data.LoadFile(text);

        Assert.Equal(CloudChapter, Game.CurGameData.ChapterIndex);
        Assert.Equal(3, Game.CurGameData.TryCount);
    }

    /// <summary>
    /// Works only with a store that calls back before GetData returns, as FolderCloudStore does;
    /// with a later answer this would return null.
    /// </summary>
    private static string? CloudText(ICloudStore cloud)
    {
        string? text = null;
        cloud.GetData("Tumble", t => text = t);
        return text;
    }

    [Fact]
    public void Every_save_mirrors_the_file_to_the_cloud_as_upper_case_hex()
    {
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        Game_Data.LoadSaveFile();
        Game.CurGameData.ChapterIndex = 12;
        // This value shows up in the encoded text as AB01, and its letters give the upper-case
        // check something to test.
        Game.CurGameData.PickUpItem[3] = 0xAB;

        Game.CurGameData.DoSave("");

        string? text = null;
        cloud.GetData("Tumble", t => text = t);
        // Compared with the bytes read back from disk, so the file and the cloud copy must match
        // exactly.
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
        // The load has returned but the cloud has not answered, so play starts from a blank
        // record.
        SaveBytes.AssertFresh(Game.CurGameData);

        cloud.Answer(HexText.Bytes2String(SaveBytes.Record(chapter: CloudChapter, tries: 4).Encode()));

        Assert.Equal(CloudChapter, Game.CurGameData.ChapterIndex);
        Assert.Equal(5, Game.CurGameData.TryCount);
        // The cloud record came without lists: it gets its zeros and is written at once.
        Assert.Equal(Game.CurGameData.Encode(), folder.ReadSave());
        Assert.True(Game_Data.TryDecode(folder.ReadSave(), out var onDisk, out _));
        Assert.Equal(CloudChapter, onDisk.ChapterIndex);
    }

    public static TheoryData<string, byte[]?> FailedLocalSaves => new()
    {
        { "no save file", null },
        { "empty save file", [] },
        { "undecodable save file", [0xFF, 0xFF, 0xFF] },
        { "save cut at a field boundary, no backup", SaveBytes.FullRecord(3, tries: 2).Encode()[..202] },
    };

    [Theory]
    [MemberData(nameof(FailedLocalSaves))]
    public void After_a_failed_local_load_a_decodable_cloud_copy_wins_whatever_its_counter(string name, byte[]? local)
    {
        _ = name;
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        // Written by an older game: no check file, so the cut save is caught only if it does not decode...
        if (local is not null) folder.WriteSave(local);
        // The row is picked by its name: renaming it without the word "boundary" would leave out
        // the check file.
        if (name.Contains("boundary", StringComparison.Ordinal))
            File.WriteAllBytes(folder.CheckPath, "Tumble save check 1\n"u8.ToArray()); // ...or, as here, by its check file
        // Counter 0 is the lowest there is and would not beat a blank record under the usual
        // higher-counter rule, so a win here shows that the counter was not consulted.
        var cloudRecord = SaveBytes.FullRecord(chapter: 6, tries: 0, seed: 4);
        cloud.SetData("Tumble", HexText.Bytes2String(cloudRecord.Encode()));

        Game_Data.LoadSaveFile();

        Assert.Equal(6, Game.CurGameData.ChapterIndex);
        Assert.Equal(1, Game.CurGameData.TryCount);
        // Written to the file at once, and the cloud copy is the cloud record again, never the blank one.
        Assert.True(Game_Data.TryDecode(folder.ReadSave(), out var onDisk, out _));
        Assert.Equal(6, onDisk.ChapterIndex);
        Assert.True(Game_Data.TryDecode(HexText.String2Bytes(CloudText(cloud))!, out var inCloud, out _));
        Assert.Equal(6, inCloud.ChapterIndex);
    }

    [Fact]
    public void A_new_record_is_neither_written_nor_sent_to_the_cloud_before_the_cloud_answered()
    {
        var cloud = new LaterCloudStore();
        using var folder = new SaveFolder(cloud);
        // An empty save counts as a failed local load, which is what makes the load wait for the
        // cloud before it writes or sends a new record.
        folder.WriteSave([]);

        Game_Data.LoadSaveFile();

        Assert.False(File.Exists(folder.SavePath));
        Assert.Empty(cloud.Stored);
        // A save made in play before the answer reaches the file, not the cloud.
        Game.CurGameData.ChapterIndex = 1;
        Game.CurGameData.DoSave("");
        Assert.True(File.Exists(folder.SavePath));
        Assert.Empty(cloud.Stored);

        // Counter 0 still wins, even over the save made in play a moment ago: chapter 1 gives way
        // to chapter 6.
        cloud.Answer(HexText.Bytes2String(SaveBytes.FullRecord(chapter: 6, tries: 0).Encode()));

        Assert.Equal(6, Game.CurGameData.ChapterIndex);
        // Exactly one send: neither the blank record nor the chapter 1 save may have reached the
        // store.
        var stored = Assert.Single(cloud.Stored);
        Assert.True(Game_Data.TryDecode(HexText.String2Bytes(stored)!, out var sent, out _));
        Assert.Equal(6, sent.ChapterIndex);
    }

    /// <summary>
    /// Null stands for a cloud without a copy, "0F" for a copy that cannot be decoded. Both end the
    /// wait and release the new record.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("0F")]
    public void Without_a_decodable_cloud_copy_the_new_record_is_written_and_sent_once_the_cloud_answered(string? answer)
    {
        var cloud = new LaterCloudStore();
        using var folder = new SaveFolder(cloud);

        Game_Data.LoadSaveFile();
        Assert.False(File.Exists(folder.SavePath));
        cloud.Answer(answer);

        // An undecodable copy still counts as offered.
        Assert.Equal(answer is null ? 0 : 1, Game.CurGameData.TryCount);
        Assert.Equal(0, Game.CurGameData.ChapterIndex);
        Assert.Equal(Game.CurGameData.Encode(), folder.ReadSave());
        // One send, with the same bytes as the file.
        Assert.Equal(HexText.Bytes2String(folder.ReadSave()), Assert.Single(cloud.Stored));
    }

    [Fact]
    public void A_cloud_copy_larger_than_any_save_is_refused_unread()
    {
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        folder.WriteSave(SaveBytes.FullRecord(LocalChapter, tries: 1).Encode());
        // 1024 bytes over the save limit, and twice as many characters once written as
        // hexadecimal.
        var huge = HexText.Bytes2String(new byte[Game_Data.MaxSaveBytes + 1024]);

        Game.CurGameData = SaveBytes.FullRecord(LocalChapter, tries: 1);
        Game_Data.LoadFile(huge);
        // The desktop stand-in does not even read a file that large.
        Directory.CreateDirectory(cloud.Folder);
        // Written straight into the store's folder, bypassing SetData. The added zeros alone fill
        // the store's limit, so the file exceeds it whatever the size of the save limit.
        File.WriteAllText(Path.Combine(cloud.Folder, "Tumble"), huge + new string('0', FolderCloudStore.MaxValueBytes));
        Assert.Null(CloudText(cloud));

        Assert.Equal(LocalChapter, Game.CurGameData.ChapterIndex);
        // The errors come in call order: first LoadFile refusing the text, then the store refusing
        // to read its file.
        Assert.Equal(2, folder.Errors.Count);
        Assert.StartsWith("存档加载反序列化失败：", folder.Errors[0]);
        Assert.Contains("more than any value it keeps", folder.Errors[1]);
    }

    /// <summary>A cloud store that answers when told to, as the native bridge does a few frames later.</summary>
    private sealed class LaterCloudStore : ICloudStore
    {
        /// <summary>
        /// Holds one request; a second GetData before the answer replaces the first.
        /// </summary>
        private Action<string?>? _pending;

        public List<string> Stored { get; } = [];

        public void GetData(string dataName, Action<string?> callback) => _pending = callback;

        public void SetData(string dataName, string dataValue) => Stored.Add(dataValue);

        public void Answer(string? text)
        {
            // Throws when the load never asked the cloud, so such a test fails here and not at a
            // later assertion.
            var callback = _pending ?? throw new InvalidOperationException("nothing was asked");
            // Cleared before the call, so a callback that asks again keeps its new request.
            _pending = null;
            callback(text);
        }
    }
}
