/*
 * Works the maintenance panel's main page and its test-update subpanel through taps and typed text
 * in a GmWorld, then checks the effects on settings, files, tables and the save record. Tests that
 * delete something first create what must go and, where it matters, neighbours that must stay.
 * Expected texts pass through the same localization as the panel, so results do not depend on the
 * machine's language.
 */
using Pebble;
using Tumble.Engine;
using Xunit;
using static Tumble.Tests.debug.GmTestText;

namespace Tumble.Tests.debug;

/// <summary>
/// In the same collection as the other world tests: settings, the save record and the tables are
/// static and cannot be shared by tests running in parallel.
/// </summary>
[Collection("Static")]
public class GmPanelTests
{
    /// <summary>
    /// Prefix of the widget paths on the first page; the subpanel and log paths are built on it
    /// too.
    /// </summary>
    private const string P0 = "Window/Page0/";

    [Fact]
    public void Showing_the_window_twice_rebuilds_its_single_tab_and_reopens_the_page_shown_last()
    {
        using var w = new GmWorld();
        Assert.True(w.Gm.IsVisible);
        Assert.True(w.Child("Window/Page0").ActiveSelf);
        w.Tap("Window/Close");
        // Closing takes some frames, so visibility is read only after they have passed.
        w.Host.StepFrames(20);
        Assert.False(w.Gm.IsVisible);
        UIGM.Open();
        w.Host.StepFrames(10);
        // The second showing builds the tab again; a list that was appended to instead of rebuilt
        // would hold two entries.
        Assert.Single(w.Gm.m_TabMgr!.m_Datas);
        Assert.Equal(0, w.Gm.m_TabMgr.SelectedTabFlag());
        Assert.Equal(L("页签") + "0", w.Gm.m_TabMgr.m_Datas[0].toggle!.Transform.Find("select/Label")!.GameObject.GetComponent<Tumble.Engine.UI.Text>()!.text);
        Assert.True(w.Child("Window/Page0").ActiveSelf);
        Assert.False(w.Child("Window/Page1").ActiveSelf);
    }

    [Fact]
    public void The_entry_button_is_shown_and_hidden_through_its_setting_and_made_transparent_for_the_run()
    {
        using var w = new GmWorld();
        Assert.False(w.Child("EnterBtn").ActiveSelf);
        // The label names what the next tap will do, not the current state: it offers to show
        // while the button is hidden, and to hide while it is shown.
        Assert.Equal(L("显示入口"), GmTestText.LabelOf(w.Page.root, "EnterBtnCtr"));
        w.Tap(P0 + "EnterBtnCtr");
        Assert.Equal(1, Settings.GetInt(UIGM.ShowEnterBtnKey));
        Assert.True(w.Child("EnterBtn").ActiveSelf);
        Assert.Equal(L("隐藏入口"), GmTestText.LabelOf(w.Page.root, "EnterBtnCtr"));

        w.Tap(P0 + "EnterBtnColor");
        // Transparency is separate from visibility: the button keeps its place with alpha 0, and a
        // second tap brings it back to 1.
        Assert.Equal(0, w.Gm.EntryAlpha);
        Assert.Equal(L("不透入口"), GmTestText.LabelOf(w.Page.root, "EnterBtnColor"));
        w.Tap(P0 + "EnterBtnColor");
        Assert.Equal(1, w.Gm.EntryAlpha);

        w.Tap(P0 + "EnterBtnCtr");
        Assert.Equal(0, Settings.GetInt(UIGM.ShowEnterBtnKey));
        Assert.False(w.Child("EnterBtn").ActiveSelf);
    }

    [Fact]
    public void Resetting_the_resource_version_deletes_only_the_persistent_version_file()
    {
        using var w = new GmWorld();
        var path = ResLocations.PersistentVersionFile(AppPaths.PersistentDataPath);
        File.WriteAllText(path, "{}");
        var packageCopies = Directory.GetFiles(AppPaths.PackageDataPath, "ResVer.json", SearchOption.AllDirectories);
        // Without this, the Assert.All at the end would pass on an empty list and prove nothing
        // about the package's own copies.
        Assert.NotEmpty(packageCopies);
        w.Tap(P0 + "ResetResVer");
        Assert.False(File.Exists(path));
        Assert.Equal(L(GmMainPage.VersionReset), w.Gm.TipText);
        Assert.All(packageCopies, p => Assert.True(File.Exists(p)));
    }

    [Fact]
    public void Clearing_the_cache_deletes_the_cached_bundles_and_nothing_else_in_or_beside_the_cache()
    {
        using var w = new GmWorld();
        var root = BundleCache.ForPersistentData().Root;
        // Shaped like a cached bundle, with a name of HexLength characters plus the cache's
        // extension, so that clearing recognises it.
        var bundle = Path.Combine(root, "ui", new string('a', BundleHash.HexLength) + BundleCache.FileExtension);
        Directory.CreateDirectory(Path.GetDirectoryName(bundle)!);
        File.WriteAllText(bundle, "bytes");
        // Two files that must survive: one inside the cache that is no bundle, and one with a
        // .bundle name outside the cache folder.
        var foreign = Path.Combine(root, "notes.txt");
        File.WriteAllText(foreign, "keep");
        var beside = Path.Combine(AppPaths.PersistentDataPath, "other.bundle");
        File.WriteAllText(beside, "keep");

        w.Tap(P0 + "CleanResCache");
        Assert.False(File.Exists(bundle));
        Assert.Empty(Directory.GetFiles(root, "*" + BundleCache.FileExtension, SearchOption.AllDirectories));
        Assert.True(File.Exists(foreign));
        Assert.True(File.Exists(beside));
        Assert.Equal(L(GmMainPage.CacheCleared), w.Gm.TipText);
    }

    [Fact]
    public void Deleting_the_save_removes_its_files_and_a_fresh_record_takes_its_place_in_memory_on_the_disk_and_in_the_cloud_copy()
    {
        using var w = new GmWorld();
        Game.CurGameData.ChapterIndex = 7;
        Game.CurGameData.DoSave("test");
        // The second save leaves a backup next to the file. The .bak is needed here because
        // deleting only the main file could let the old record return from it.
        Game.CurGameData.DoSave("test again");
        var files = Directory.GetFiles(AppPaths.PersistentDataPath, Game_Data.SaveFileName + "*");
        Assert.Contains(files, f => f.EndsWith(".bak", StringComparison.Ordinal));

        w.Tap(P0 + "DeleteSave");
        Assert.Equal(L(GmMainPage.SaveDeleted), w.Gm.TipText);
        Assert.Equal(0, Game.CurGameData.ChapterIndex);
        // Whatever is on the disk now holds the fresh record, the backup included: nothing brings level 7 back.
        foreach (var f in Directory.GetFiles(AppPaths.PersistentDataPath, Game_Data.SaveFileName + "*"))
            if (!f.EndsWith(".sum", StringComparison.Ordinal))
            {
                // Files ending in .sum are skipped; each other save file, the backup included,
                // must decode to chapter 0 and not 7.
                Assert.True(Game_Data.TryDecode(File.ReadAllBytes(f), out var onDisk, out _), f);
                Assert.Equal(0, onDisk.ChapterIndex);
            }
        Game.CurGameData.DoSave("after");
        string? cloud = null;
        // A null answer becomes an empty string, so that cloud stays null only until the callback
        // has run and the wait below can tell the two apart.
        Game_Data.CloudStore.GetData(Game_Data.CloudDataName, v => cloud = v ?? "");
        Assert.True(RealTimeFrames.RunUntil(w.Host, () => cloud is not null, 5));
        // An empty answer, meaning no cloud copy, is accepted; if there is one, it is hex text of
        // an encoded record and must hold the fresh state.
        if (cloud!.Length > 0)
        {
            Assert.True(Game_Data.TryDecode(HexText.String2Bytes(cloud)!, out var copy, out _));
            Assert.Equal(0, copy.ChapterIndex);
        }
    }

    [Fact]
    public void A_save_that_cannot_be_deleted_says_so_and_keeps_the_record()
    {
        using var w = new GmWorld();
        w.World.ExpectErrors();
        Game.CurGameData.ChapterIndex = 3;
        var path = Game_Data.saveFileFullPath;
        if (File.Exists(path)) File.Delete(path);
        // A folder with a file inside stands where the save file belongs, so an ordinary file
        // deletion fails.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "x");

        w.Tap(P0 + "DeleteSave");
        // Only the beginning is compared, which leaves room for a reason after the message.
        Assert.StartsWith(L(GmMainPage.SaveNotDeleted), w.Gm.TipText, StringComparison.Ordinal);
        // The record in memory is replaced only when the deletion succeeds, so chapter 3 must
        // still be there.
        Assert.Equal(3, Game.CurGameData.ChapterIndex);
    }

    /// <summary>
    /// Accepted are http and https addresses and the empty text; ftp, file and an address without a
    /// scheme are refused. The count never causes a refusal: x simply stores 0. A refused address
    /// also keeps its count from being stored, so the old 9 remains.
    /// </summary>
    [Theory]
    [InlineData("http://10.0.0.5:8470/ResServer", "3", true, 3)]
    [InlineData("https://cdn.example.test/ResServer", "x", true, 0)]
    [InlineData("", "2", true, 2)]
    [InlineData("ftp://10.0.0.5/ResServer", "3", false, 0)]
    [InlineData("10.0.0.5:8470/ResServer", "3", false, 0)]
    [InlineData("file:///etc/passwd", "3", false, 0)]
    public void The_test_update_address_is_stored_only_when_it_is_an_absolute_web_address_and_a_count_that_is_no_number_stores_0(
        string url, string count, bool stored, int storedCount)
    {
        using var w = new GmWorld();
        // Known values are stored first, so that a refused entry can be told from one that was
        // saved, and the opening panel has something to show.
        Settings.SetString(GameApp.TestResUpdateUrlKey, "http://before/");
        Settings.SetInt(GameApp.TestResUpdateCntKey, 9);
        w.Tap(P0 + "TestUpdateEnter");
        var panel = w.Page.testUpdate!;
        Assert.Equal(L(GmTestUpdatePanel.RestartHint), panel.Tip);
        // Opening the panel fills both fields from the settings.
        Assert.Equal("http://before/", w.Child(P0 + "TestUpdate/InputName").GetComponent<Tumble.Engine.UI.InputField>()!.text);
        Assert.Equal("9", w.Child(P0 + "TestUpdate/InputCnt").GetComponent<Tumble.Engine.UI.InputField>()!.text);

        w.Type(P0 + "TestUpdate/InputName", url);
        w.Type(P0 + "TestUpdate/InputCnt", count);
        w.Tap(P0 + "TestUpdate/Btn");
        Assert.Equal(stored ? L(GmTestUpdatePanel.Saved) : L(GmTestUpdatePanel.Invalid), panel.Tip);
        Assert.Equal(stored ? url : "http://before/", Settings.GetString(GameApp.TestResUpdateUrlKey));
        Assert.Equal(stored ? storedCount : 9, Settings.GetInt(GameApp.TestResUpdateCntKey));
    }

    /// <summary>
    /// The last two rows name things that are not registered tables. System.IO.File is a real .NET
    /// type, so its NoTable answer shows that typed names are not resolved to arbitrary types. A
    /// known table without the key gives NoRecord instead.
    /// </summary>
    [Theory]
    [InlineData("LocalizeWord", "更新中...", "Updating...")]
    [InlineData("LocalizeWord", "no such key", GmTableLookup.NoRecord)]
    [InlineData("System.IO.File", "x", GmTableLookup.NoTable)]
    [InlineData("Tbl", "x", GmTableLookup.NoTable)]
    public void A_table_lookup_searches_only_the_registered_tables_and_writes_the_record_or_the_reason_to_the_log(
        string table, string key, string expected)
    {
        using var w = new GmWorld();
        w.Tap(P0 + "TestUpdateEnter");
        w.Type(P0 + "TestUpdate/InputTblName", table);
        w.Type(P0 + "TestUpdate/InputTblKey", key);
        w.Tap(P0 + "TestUpdate/FindTbl");
        // The tip only points to the log; the query and its result, or the reason there is none,
        // are read from there.
        Assert.Equal(L(GmTestUpdatePanel.SeeLog), w.Page.testUpdate!.Tip);
        var log = w.Page.log!.text!.text;
        Assert.Contains("表[" + table + "]中找[" + key + "]", log, StringComparison.Ordinal);
        Assert.Contains(expected, log, StringComparison.Ordinal);

        // An empty key is refused before any search, so the answer comes as a tip.
        w.Type(P0 + "TestUpdate/InputTblKey", "");
        w.Tap(P0 + "TestUpdate/FindTbl");
        Assert.Equal(L(GmTestUpdatePanel.Invalid), w.Page.testUpdate.Tip);
    }

    [Fact]
    public void The_tables_reload_through_the_loader_after_start_up_and_the_panel_says_when_they_are_in()
    {
        using var w = new GmWorld();
        w.Tap(P0 + "TestUpdateEnter");
        w.Tap(P0 + "TestUpdate/ReloadTbl");
        // Loading finishes some frames later, so the host runs until the tip changes, up to a
        // limit; a reload that never ends fails here instead of hanging.
        Assert.True(RealTimeFrames.RunUntil(w.Host, () => w.Page.testUpdate!.Tip == L(GmTestUpdatePanel.Reloaded), 10));
        // Reading one record through the manager shows that the table is filled again and not
        // merely reported as loaded.
        Assert.Equal("Updating...", LocalizeWordTableManager.Instance.TryGetValue("更新中...")!.en);
        w.Tap(P0 + "TestUpdate/Close");
        w.Tap(P0 + "LogCtr");
        Assert.Contains(L(GmTestUpdatePanel.Reloaded), w.Page.log!.text!.text, StringComparison.Ordinal);
        w.Tap(P0 + "Log/CleanLog");
        Assert.Equal("", w.Page.log.text.text);
    }
}

/// <summary>
/// Text helpers for the panel tests, imported with using static so that expected strings stay
/// short.
/// </summary>
internal static class GmTestText
{
    /// <summary>A text as the player reads it: the tests run in the machine's language.</summary>
    public static string L(string text) => UIText.Localize(text);

    /// <summary>
    /// Expects the label as a child named Text directly under the button. A wrong button path ends
    /// in a NullReferenceException, so the test fails instead of comparing an empty label.
    /// </summary>
    public static string LabelOf(GameObject page, string button) =>
        page.Transform.Find(button + "/Text")!.GameObject.GetComponent<Tumble.Engine.UI.Text>()!.text;
}
