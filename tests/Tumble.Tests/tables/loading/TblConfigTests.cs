/*
 * Runs TblConfig.LoadTables against the process-wide loader, words table and localizer. One test
 * builds the shipped words into a temp folder and steps the loader by hand; the other starts a
 * whole game flow and reloads from the asset bundle while frames run. Because these singletons
 * outlive a test, Dispose clears the table source and the localizer.
 */
using System.Globalization;
using Tumble;
using Xunit;

namespace Tumble.Tests.Tables;

/// <summary>The start-up path on the game's own singletons: the shipped words table, built and loaded.</summary>
[Collection("Static")]
public sealed class TblConfigTests : IDisposable
{
    private readonly TempFolder m_Folder = new();
    private readonly LogCapture m_Log = new();

    public void Dispose()
    {
        TblLoader.Instance.Source = null;
        VexLocalize.Instance = null!;
        m_Log.Dispose();
        m_Folder.Dispose();
    }

    [Fact]
    public void Start_up_loads_the_game_tables_and_their_words_translate()
    {
        var tableFolder = Path.Combine(m_Folder.Path, "table");
        Assert.True(LocalizeWordSource.Build(
            RepoContent.Path("table", LocalizeWordSource.FileName), tableFolder, Path.Combine(m_Folder.Path, "words.json")));
        // The source must be set before LoadTables, because the managers fetch their files through
        // it.
        TblLoader.Instance.Source = new FolderTableSource(tableFolder);
        var progress = new List<float>();
        var completed = 0;

        TblConfig.LoadTables(() => completed++, progress.Add, 0);
        while (TblLoader.Instance.Step()) { }

        Assert.Equal(1, completed);
        Assert.Equal(1f, progress[^1]);
        Assert.Contains(LocalizeWordTableManager.Instance, TblLoader.Instance.Managers);
        // The localizer gets no built-in resources, so the translation below can only come from
        // the loaded table.
        VexLocalize.Instance = new VexLocalize(CultureInfo.GetCultureInfo("zh-TW"), null, LocalizeWordTableManager.Instance);
        Assert.Equal("讀取排行榜失敗", VexLocalizeEx.Localize("拉取排行榜失败"));
        Assert.Empty(m_Log.Errors);
    }

    [Fact]
    public void A_reload_after_start_up_reads_the_table_bundle_again_reports_its_progress_and_completes_once()
    {
        using var flow = new GameFlow();
        // The row count from the first load is kept, to show that the reload ends with the same
        // table.
        var rows = LocalizeWordTableManager.Instance.GetDictionary().Count;
        Assert.True(rows > 0);
        // The bundle is read again from its file in the background: the table arrives frames later.
        ABMgr.UnloadAssetBundle(BundleName.table, withAssets: true);
        var progress = new List<float>();
        var completed = 0;

        TblConfig.LoadTables(() => completed++, progress.Add, 0);
        // Completion must not arrive inside LoadTables, since the bundle is still being read.
        Assert.Equal(0, completed);
        Assert.True(flow.Host.RunUntilRealTime(() => completed > 0, 10));
        // Extra frames give a wrongly repeated completion the chance to show up before the count
        // is checked.
        flow.Host.StepFrames(5);

        Assert.Equal(1, completed);
        // Full progress comes twice: when the table ends, and again just before completion.
        Assert.Equal([1f, 1f], progress);
        Assert.False(TblLoader.Instance.IsLoading);
        Assert.Equal(rows, LocalizeWordTableManager.Instance.GetDictionary().Count);
        Assert.Empty(flow.World.Errors);
    }
}
