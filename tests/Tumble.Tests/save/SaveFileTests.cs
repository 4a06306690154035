/*
 * Checks how Game_Data loads, creates and fills the save file in the plain cases. Each test opens
 * a SaveFolder, which points the game at a fresh temporary folder and resets the static save
 * state, then calls Game_Data and compares the record in Game.CurGameData with the bytes on disk
 * and the captured log. The folder must exist before Game_Data is touched, because the save path
 * follows from it.
 */
using Xunit;

namespace Tumble.Tests.save;

/// <summary>
/// Game_Data, Game and AppPaths hold static state that the tests overwrite, and xUnit runs the
/// tests of one collection one after another.
/// </summary>
[Collection("Static")]
public class SaveFileTests
{
    [Fact]
    public void First_run_writes_the_400_byte_new_record()
    {
        using var folder = new SaveFolder();
        Assert.False(Game_Data.ExistsSaveFile());

        Game_Data.LoadSaveFile();

        Assert.True(Game_Data.ExistsSaveFile());
        Assert.Equal(SaveBytes.FirstRun, folder.ReadSave());
        Assert.Equal(400, SaveBytes.FirstRun.Length);
        SaveBytes.AssertFresh(Game.CurGameData);
        Assert.Empty(folder.Errors);
        Assert.Empty(folder.StrayFiles);
    }

    [Fact]
    public void A_saved_record_is_read_back_and_not_rewritten()
    {
        using var folder = new SaveFolder();
        var bytes = SaveBytes.FullRecord(chapter: 7, tries: 3, seed: 5).Encode();
        folder.WriteSave(bytes);
        // An old time stamp makes a rewrite visible even if it would write identical bytes.
        var stamp = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(folder.SavePath, stamp);

        Game_Data.LoadSaveFile();

        Assert.Equal(7, Game.CurGameData.ChapterIndex);
        Assert.Equal(3, Game.CurGameData.TryCount);
        Assert.Equal(bytes, Game.CurGameData.Encode());
        Assert.Equal(stamp, File.GetLastWriteTimeUtc(folder.SavePath));
        Assert.Empty(folder.Errors);
    }

    /// <summary>
    /// All of these must fail to decode. For example, 300 takes two varint bytes, so keeping two
    /// bytes leaves the tag and a first byte that promises another; the packed run announces five
    /// bytes and holds two; and 0x53 is the start-group tag of field 10, ten thousand levels deep.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenSaves => new()
    {
        { "cut after a tag", SaveBytes.FirstRun[..^1] },
        { "cut inside a varint", SaveBytes.Record(chapter: 300, best: [1], pickUp: [1]).Encode()[..2] },
        { "cut inside a packed run", [0x08, 0x02, 0x12, 0x05, 0x01, 0x02] },
        { "garbage bytes", Enumerable.Repeat((byte)0xFF, 64).ToArray() },
        { "a text file", "not a save file\n"u8.ToArray() },
        { "empty file", [] },
        { "groups nested without end", Enumerable.Repeat((byte)0x53, 10_000).ToArray() },
    };

    [Theory]
    [MemberData(nameof(BrokenSaves))]
    public void A_broken_save_is_kept_aside_logged_and_replaced_by_a_new_record(string name, byte[] bytes)
    {
        _ = name;
        using var folder = new SaveFolder();
        folder.WriteSave(bytes);

        Game_Data.LoadSaveFile();

        // The rejected bytes must survive unchanged under another name, and the single error must
        // name both files so the player's data can be found.
        var aside = Assert.Single(folder.BrokenFiles);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        var error = Assert.Single(folder.Errors);
        Assert.Contains(Game_Data.saveFileFullPath, error);
        Assert.Contains(Path.GetFileName(aside), error);
        SaveBytes.AssertFresh(Game.CurGameData);
        Assert.Equal(SaveBytes.FirstRun, folder.ReadSave());
    }

    /// <summary>
    /// The two lists are filled independently, but only empty pick-ups cause a write: with 0 best
    /// times and 5 pick-ups the best times grow to 100 in memory and no file appears.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 100, true)]
    [InlineData(3, 2, 3, 2, false)]
    [InlineData(0, 5, 100, 5, false)]
    [InlineData(5, 0, 5, 100, true)]
    public void Init_fills_only_empty_lists_and_writes_only_when_the_pick_ups_were_empty(
        int bestBefore, int pickBefore, int bestAfter, int pickAfter, bool writes)
    {
        using var folder = new SaveFolder();
        var record = SaveBytes.Record(best: [.. Enumerable.Repeat(4, bestBefore)], pickUp: [.. Enumerable.Repeat(1, pickBefore)]);

        record.Init();

        Assert.Equal(bestAfter, record.ChapterBestTime.Count);
        Assert.Equal(pickAfter, record.PickUpItem.Count);
        // A first entry still at 4 shows that a list with content was kept and not replaced by
        // zeros.
        Assert.Equal(bestBefore > 0 ? 4 : 0, record.ChapterBestTime[0]);
        Assert.Equal(writes, File.Exists(folder.SavePath));
        if (writes) Assert.Equal(record.Encode(), folder.ReadSave());
    }

    [Theory]
    [InlineData(-2, 0)]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    public void Life_never_goes_below_zero(int set, int read)
    {
        using var folder = new SaveFolder();
        Game_Data.Life = set;
        Assert.Equal(read, Game_Data.Life);
    }

    /// <summary>
    /// Sums outside the int range stop at its ends: twice int.MaxValue gives int.MaxValue instead
    /// of wrapping to -2.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 1, 2, 3 }, 6)]
    [InlineData(new[] { int.MaxValue, int.MaxValue }, int.MaxValue)]
    [InlineData(new[] { int.MinValue, -1 }, int.MinValue)]
    public void Total_best_time_sums_the_list_without_overflowing(int[] best, int total)
    {
        Assert.Equal(total, SaveBytes.Record(best: best).TotalBestTime);
    }
}
