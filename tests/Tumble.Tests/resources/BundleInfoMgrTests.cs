/*
 * Exercises the version record that is kept in memory and saved as ResVer.json: merging bundle
 * records, raising the package level, and deciding when a change reaches the disk. Most tests
 * watch two things, the isDirty count of unsaved changes and whether the file exists. A change
 * raises the count and a successful save sets it back to zero. xUnit builds a new instance of the
 * class for each test, so the shared manager starts empty and its temporary folder starts without
 * a file.
 */
using Xunit;

namespace Tumble.Tests.resources;

[Collection("Static")]
public sealed class BundleInfoMgrTests : IDisposable
{
    private const string H1 = "11111111111111111111111111111111";
    private const string H2 = "22222222222222222222222222222222";
    private readonly TempFolder _temp = new();
    private readonly BundleInfoMgr _mgr;

    public BundleInfoMgrTests()
    {
        _mgr = BundleInfoMgr.CreateEmpty("1.0.0");
        _mgr.SetPersistentDataPath(_temp.Path);
    }

    public void Dispose() => _temp.Dispose();

    private string FilePath => _temp.Combine("ResVer.json");

    /// <summary>
    /// Size 10 and netState 1 are fixed defaults, so a test can pass other values and see which
    /// fields a merge really copies.
    /// </summary>
    private static BundleInfo Info(string name, string hash = H1, int lev = 0, long size = 10) =>
        new() { name = name, hash = hash, packageLev = lev, size = size, netState = 1 };

    [Fact]
    public void A_new_record_has_revision_zero_of_the_application_version_and_nothing_else()
    {
        Assert.Equal("1.0.0.0", _mgr.m_Version);
        Assert.Equal(0, _mgr.m_CurPackageLev);
        Assert.Empty(_mgr.m_InfoList);
        Assert.Equal(0, _mgr.isDirty);
    }

    [Fact]
    public void Taking_in_a_record_appends_new_names_and_copies_only_hash_and_level_into_known_ones()
    {
        var table = Info("table");
        _mgr.ChangeOrAddData(table, false);
        Assert.Same(table, Assert.Single(_mgr.m_InfoList));
        Assert.Equal(1, _mgr.isDirty);

        // Hash and level match the known record, so this is no change: the count stays at 1 and
        // the different size 999 is ignored.
        _mgr.ChangeOrAddData(Info("table", H1, 0, size: 999), false);
        Assert.Equal(1, _mgr.isDirty);
        Assert.Equal(10, table.size);

        // This record differs from the known one in every field but the name. Only hash and level
        // may cross over; size stays 10, netState stays 1 and the dependencies stay empty.
        var server = Info("table", H2, 1, size: 500);
        server.netState = 0;
        server.dependencies = ["shader"];
        _mgr.ChangeOrAddData(server, false);
        Assert.Equal(2, _mgr.isDirty);
        Assert.Same(table, Assert.Single(_mgr.m_InfoList));
        Assert.Equal((H2, 1, 10L, 1), (table.hash, table.packageLev, table.size, table.netState));
        Assert.Empty(table.dependencies);

        // A null record is skipped without counting, even though a save is asked for.
        _mgr.ChangeOrAddData(null, true);
        Assert.Equal(2, _mgr.isDirty);
    }

    [Theory]
    [InlineData(H2, 0, 1)] // a content update: new hash, same package level
    [InlineData(H1, 2, 1)] // the same content moved to another level
    [InlineData(H2, 2, 1)]
    [InlineData(H1, 0, 0)]
    public void A_known_bundle_is_recorded_again_when_either_its_hash_or_its_level_changed(string hash, int lev, int changes)
    {
        var known = Info("ui", H1, 0);
        _mgr.ChangeOrAddData(known, false);
        // The forced save brings the count back to zero, so the number checked below comes from
        // the second merge alone.
        _mgr.SaveData(true);

        _mgr.ChangeOrAddData(Info("ui", hash, lev), false);

        Assert.Equal(changes, _mgr.isDirty);
        Assert.Equal((hash, lev), (known.hash, known.packageLev));
    }

    [Fact]
    public void Four_pending_changes_stay_unwritten_and_the_fifth_writes()
    {
        // Passing true only allows a save; the merge holds it back until five changes are pending.
        // Here i runs from 0 to 3, which leaves the count at 4 and no file.
        for (var i = 0; i < 4; i++) _mgr.ChangeOrAddData(Info("b" + i), true);
        Assert.False(File.Exists(FilePath));
        Assert.Equal(4, _mgr.isDirty);

        _mgr.ChangeOrAddData(Info("b4"), true);

        Assert.True(File.Exists(FilePath));
        Assert.Equal(0, _mgr.isDirty);
        Assert.Equal(5, BundleInfoMgr.ReadFile(FilePath, out _, out _)!.m_InfoList.Count);
    }

    [Fact]
    public void The_package_level_only_rises()
    {
        _mgr.ChangePackageLev(3, false);
        Assert.Equal((3, 1), (_mgr.m_CurPackageLev, _mgr.isDirty));

        // A lower level and an equal one are both ignored: they add nothing to the count and,
        // despite the true, write no file.
        _mgr.ChangePackageLev(2, true);
        _mgr.ChangePackageLev(3, true);
        Assert.Equal((3, 1), (_mgr.m_CurPackageLev, _mgr.isDirty));
        Assert.False(File.Exists(FilePath));

        // This is only the second pending change, yet it is written at once, so the threshold of
        // five for bundle records does not apply to level changes.
        _mgr.ChangePackageLev(4, true);
        Assert.Equal(4, BundleInfoMgr.ReadFile(FilePath, out _, out _)!.m_CurPackageLev);
    }

    [Fact]
    public void A_forced_save_writes_without_changes_and_an_unforced_one_then_writes_nothing()
    {
        Assert.False(_mgr.SaveData(false));
        Assert.False(File.Exists(FilePath));

        Assert.True(_mgr.SaveData(true));
        Assert.True(File.Exists(FilePath));
        // With the file removed, a second write would show up as a new file.
        File.Delete(FilePath);

        Assert.False(_mgr.SaveData(false));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Replacing_the_list_counts_one_change()
    {
        _mgr.InfoList = [Info("a")];
        // Assigning null leaves an empty list, not a null one, and counts as the second change.
        _mgr.InfoList = null!;

        Assert.Equal(2, _mgr.isDirty);
        Assert.Empty(_mgr.InfoList);
    }

    [Fact]
    public void Names_resolve_to_records_in_the_order_asked_skipping_unknown_names()
    {
        _mgr.m_InfoList.AddRange([Info("table"), Info("ui"), Info("shader")]);

        // Matching is case-sensitive, so "Table" is dropped just like "nope", and the result
        // follows the request and not the stored list.
        var infos = _mgr.Names2Infos(["shader", "nope", "table", "Table"]);

        Assert.Equal(["shader", "table"], infos.Select(i => i.name));
        Assert.Same(_mgr.m_InfoList[2], infos[0]);
        Assert.Empty(_mgr.Names2Infos(null));
    }

    [Fact]
    public void Without_a_persistent_folder_nothing_is_written_and_the_changes_stay_pending()
    {
        using var log = new LogCapture();
        var mgr = BundleInfoMgr.CreateEmpty("1.0.0");
        mgr.ChangeOrAddData(Info("a"), false);

        Assert.False(mgr.SaveData(false));

        Assert.Equal(1, mgr.isDirty);
        Assert.True(log.HasError("ResVer.json", "no persistent data folder"));
    }

    [Fact]
    public void A_write_that_fails_is_logged_and_retried_by_the_next_save()
    {
        using var log = new LogCapture();
        var blocked = _temp.Combine("blocked");
        // A plain file stands where the folder is expected, which makes the write fail.
        File.WriteAllText(blocked, "a file where the folder should be");
        _mgr.SetPersistentDataPath(blocked);
        _mgr.ChangeOrAddData(Info("a"), false);

        Assert.False(_mgr.SaveData(false));
        Assert.Equal(1, _mgr.isDirty);
        Assert.True(log.HasError(blocked));

        // The failed save left the count at 1, so an unforced save still has something to write
        // once the folder is usable.
        _mgr.SetPersistentDataPath(_temp.Path);
        Assert.True(_mgr.SaveData(false));
        Assert.Equal(0, _mgr.isDirty);
    }
}
