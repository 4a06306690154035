/*
 * Covers the ways back from a damaged, missing or oversized save, and the clean-up of left-over
 * temporaries. Most tests let DoSave write a whole set (save, backup and check file), then damage
 * or delete single files behind the game's back and call LoadSaveFile. They then compare the
 * loaded record, the files kept aside and the log. Because the damage bypasses DoSave, the check
 * file still describes the good record.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.save;

/// <summary>
/// A save that decodes but is not what the game wrote (cut at a field boundary, changed, far too large) is caught
/// by its check file or its bounds, kept aside, and the backup takes its place; the format itself never changes.
/// </summary>
[Collection("Static")]
public class SaveRecoveryTests
{
    /// <summary>A started game's record with counts and pick-ups, like the 408-byte save of a player.</summary>
    private static Game_Data Played() => SaveBytes.FullRecord(chapter: 9, tries: 3, seed: 2);

    /// <summary>The longest cut of <paramref name="bytes"/> that still decodes: a cut at a field boundary.</summary>
    private static byte[] CutAtFieldBoundary(byte[] bytes)
    {
        // The search starts at half the length and goes down, so at least half of the bytes are
        // lost: for 408 bytes it tries 204 first. The result is therefore the longest decodable
        // cut within the first half, not of the whole array.
        for (int length = bytes.Length / 2; length > 0; length--)
            if (Game_Data.TryDecode(bytes.AsMemory(0, length), out _, out _)) return bytes[..length];
        // Reached only if no non-empty prefix of the first half decodes; the test then stops
        // instead of running with unsuitable damage.
        throw new InvalidOperationException("no field boundary");
    }

    public static TheoryData<string> Damage => ["cut at a field boundary", "one value changed", "a field appended"];

    /// <summary>
    /// Each kind keeps the message well formed. Flipping the lowest bit of the last byte leaves the
    /// varint's continuation bit alone, and 0x08 0x05 is a complete field 1 with the value 5.
    /// </summary>
    private static byte[] Damaged(string kind, byte[] bytes) => kind switch
    {
        "cut at a field boundary" => CutAtFieldBoundary(bytes),
        "one value changed" => [.. bytes[..^1], (byte)(bytes[^1] ^ 0x01)],
        _ => [.. bytes, 0x08, 0x05],
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_save_that_decodes_but_does_not_match_its_check_file_is_kept_aside_and_the_backup_used(string kind)
    {
        using var folder = new SaveFolder();
        var record = Played();
        record.DoSave("");
        var good = record.Encode();
        // The save is the protocol-buffers message alone, as it always was; the check lives beside it.
        Assert.Equal(good, folder.ReadSave());
        // DoSave leaves the backup equal to the current save, not one save behind, so recovery
        // below loses no progress.
        Assert.Equal(good, File.ReadAllBytes(folder.BackupPath));
        var damaged = Damaged(kind, good);
        // Guards the test itself: if the damage stopped decoding, the load would be refused for
        // that reason and the check file would go untested.
        Assert.True(Game_Data.TryDecode(damaged, out _, out _), "the damage must still decode to show the point");
        folder.WriteSave(damaged);

        Game_Data.LoadSaveFile();

        Assert.Equal(good, Game.CurGameData.Encode());
        // One error tells the whole story: which save was refused, the check file that showed it,
        // and the backup used instead.
        var error = Assert.Single(folder.Errors);
        Assert.Contains(folder.SavePath, error);
        Assert.Contains(Game_Data.CheckFileName, error);
        Assert.Contains(folder.BackupPath, error);
        var aside = Assert.Single(folder.BrokenFiles);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        // The backup's record went back into the save file at once.
        Assert.Equal(good, folder.ReadSave());
        Assert.Empty(folder.StrayFiles);
    }

    /// <summary>
    /// The last case begins with the same heading line as the one before it and is 20 bytes over
    /// MaxFileBytes, so its length is what sets it apart.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenCheckFiles => new()
    {
        { "garbage", [0xFF, 0x00, 0x13] },
        { "a line that is no entry", "Tumble save check 1\n408 not-a-hash\n"u8.ToArray() },
        { "larger than any check file", [.. "Tumble save check 1\n"u8, .. new byte[SaveCheck.MaxFileBytes]] },
    };

    /// <summary>
    /// A bad check file says nothing against the save itself, so the load warns and goes on, and
    /// neither falls back to the backup nor logs an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCheckFiles))]
    public void A_check_file_that_is_not_one_is_warned_about_and_the_save_read_without_it(string name, byte[] check)
    {
        _ = name;
        using var folder = new SaveFolder();
        var record = Played();
        record.DoSave("");
        File.WriteAllBytes(folder.CheckPath, check);

        Game_Data.LoadSaveFile();

        Assert.Equal(record.Encode(), Game.CurGameData.Encode());
        Assert.Empty(folder.Errors);
        Assert.Contains(folder.Warnings, w => w.Contains(folder.CheckPath, StringComparison.Ordinal));
        // The next save writes a whole check file again.
        Game.CurGameData.DoSave("");
        Assert.NotNull(SaveCheck.Parse(File.ReadAllBytes(folder.CheckPath), out _));
    }

    [Fact]
    public void A_boundary_cut_save_without_backup_or_cloud_starts_new_and_says_so()
    {
        using var folder = new SaveFolder();
        Played().DoSave("");
        File.Delete(folder.BackupPath);
        // Played() gives the same record on each call, so this is a cut of exactly what DoSave
        // wrote, and the check file left in place can expose it.
        folder.WriteSave(CutAtFieldBoundary(Played().Encode()));

        Game_Data.LoadSaveFile();

        SaveBytes.AssertFresh(Game.CurGameData);
        var error = Assert.Single(folder.Errors);
        Assert.Contains("no backup", error);
        Assert.Single(folder.BrokenFiles);
    }

    /// <summary>
    /// A missing save is not treated as a first run while a backup exists: the record is loaded,
    /// the save file is written again, and no error is logged because there is nothing to keep
    /// aside.
    /// </summary>
    [Fact]
    public void A_missing_save_with_a_whole_backup_is_taken_from_the_backup()
    {
        using var folder = new SaveFolder();
        var record = Played();
        record.DoSave("");
        File.Delete(folder.SavePath);

        Game_Data.LoadSaveFile();

        Assert.Equal(record.Encode(), Game.CurGameData.Encode());
        Assert.Equal(record.Encode(), folder.ReadSave());
        Assert.Empty(folder.Errors);
    }

    [Fact]
    public void A_broken_backup_is_kept_aside_too_and_never_used()
    {
        using var folder = new SaveFolder();
        Played().DoSave("");
        folder.WriteSave([]);
        // The cut backup still decodes, so a load that only tried to decode it would bring back a
        // record with entries missing.
        File.WriteAllBytes(folder.BackupPath, CutAtFieldBoundary(Played().Encode()));

        Game_Data.LoadSaveFile();

        SaveBytes.AssertFresh(Game.CurGameData);
        // Both refusals share one log entry, yet each file gets its own kept-aside copy.
        var error = Assert.Single(folder.Errors);
        Assert.Contains("is empty", error);
        Assert.Contains(folder.BackupPath, error);
        Assert.Single(folder.BrokenFiles);
        Assert.Single(folder.BrokenBackups);
    }

    /// <summary>
    /// With only the save gone, the next load would restore the backup, so deletion has to cover
    /// the backup as well for the player to start anew.
    /// </summary>
    [Fact]
    public void Deleting_the_save_deletes_its_backup_and_check_file_so_nothing_comes_back()
    {
        using var folder = new SaveFolder();
        Played().DoSave("");

        Game_Data.DeleteSaveFile();
        Game_Data.LoadSaveFile();

        SaveBytes.AssertFresh(Game.CurGameData);
        Assert.Empty(folder.Errors);
    }


    /// <summary>
    /// Each entry is two bytes, the varint tag of field 2 and a value of zero that the new array
    /// already holds, so 26,000,000 entries make 52,000,000 bytes and 30,000 make 60,000. Both are
    /// well-formed messages.
    /// </summary>
    private static byte[] ListEntries(int count)
    {
        var bytes = new byte[count * 2];
        for (int i = 0; i < bytes.Length; i += 2) bytes[i] = 0x10;
        return bytes;
    }

    [Theory]
    // 26 million list entries: the 52 MB save that once took seconds and gigabytes to load.
    [InlineData(26_000_000)]
    // Within the size cap, but thirty times the levels any list needs.
    [InlineData(30_000)]
    public void A_save_beyond_the_bounds_is_refused_with_little_memory_and_the_backup_used(int listEntries)
    {
        var huge = ListEntries(listEntries);
        using var folder = new SaveFolder();
        var record = Played();
        record.DoSave("");
        // An older game's folder: no check file, so the bounds alone must refuse the save.
        File.Delete(folder.CheckPath);
        folder.WriteSave(huge);

        // The count starts after the huge array and the good record were made, so it covers only
        // what this thread allocates while loading.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Game_Data.LoadSaveFile();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(record.Encode(), Game.CurGameData.Encode());
        // The 2 MiB limit is far below the 52 MB file, so reading that file whole into an array on
        // this thread would fail the test.
        Assert.True(allocated < 2 * 1024 * 1024, $"loading allocated {allocated} bytes");
        var error = Assert.Single(folder.Errors);
        Assert.Contains("a save may hold", error);
        // Comparing lengths avoids reading the 52 MB copy back into memory.
        Assert.Equal(huge.Length, new FileInfo(Assert.Single(folder.BrokenFiles)).Length);
        Assert.Equal(record.Encode(), folder.ReadSave());
    }

    [Fact]
    public void The_save_path_is_joined_without_a_doubled_separator()
    {
        using var folder = new SaveFolder();
        Assert.Equal(Path.Join(folder.Root, "Tumble.save"), Game_Data.saveFileFullPath);
        Assert.DoesNotContain("//", Game_Data.saveFileFullPath);
    }

    [Fact]
    public void Start_up_removes_the_temporaries_of_cut_short_writes_and_nothing_else()
    {
        // Takes the place of the unavailable store that SaveFolder uses by default, so the cloud
        // folder is part of this start-up.
        var cloud = new FolderCloudStore();
        using var folder = new SaveFolder(cloud);
        const int gone = 999_999_999;
        string[] stale =
        [
            AtomicFile.TemporaryName("Tumble.save", gone),
            AtomicFile.TemporaryName("Tumble.save.bak", gone),
            AtomicFile.TemporaryName("Tumble.save.sum", gone),
            AtomicFile.TemporaryName("settings.json", gone),
            AtomicFile.TemporaryName("ResVer.json", gone),
            Path.Join("cloud", AtomicFile.TemporaryName("Tumble", gone)),
        ];
        // The temporary of notes.txt is named by the same function as the stale ones and must
        // still stay, so the clean-up has to go by the file a temporary belongs to and not by its
        // pattern alone.
        string[] others = ["notes.txt", AtomicFile.TemporaryName("notes.txt", gone), Path.Join("cloud", "readme.txt"), "bundles/.x.1.tmp"];
        foreach (var f in stale.Concat(others))
        {
            // Creates the cloud and bundles subfolders on first use; for a folder that exists the
            // call does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Join(folder.Root, f))!);
            File.WriteAllText(Path.Join(folder.Root, f), "x");
        }

        // The files are checked after both calls, so the test fixes the result of start-up and not
        // which call removes a file.
        PersistentData.Prepare();
        Game_Data.LoadSaveFile();

        foreach (var f in stale) Assert.False(File.Exists(Path.Join(folder.Root, f)), f + " is still there");
        foreach (var f in others) Assert.True(File.Exists(Path.Join(folder.Root, f)), f + " was removed");
        Assert.Empty(folder.Errors);
    }
}
