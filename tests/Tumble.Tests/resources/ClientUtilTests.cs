/*
 * Covers the small helpers of ClientUtil and PlatformUtil: preload lists, the load id check,
 * platform names, data folders and the warning log. The first class only reads shared state or
 * changes its own copies. The second replaces the AppPaths folders and captures the log, so it
 * sits in the "Static" collection and restores the paths afterwards.
 */
using System.Text.RegularExpressions;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.resources;

public class ClientUtilTests
{
    [Fact]
    public void Preloaded_bundles_come_as_a_fresh_list_each_time()
    {
        var first = ClientUtil.GetPreLoadBundlesByName("Tumble.StartState");
        // The returned list is changed on purpose: neither the next call nor the PreLoadBundles
        // table may show the edit.
        first.Add("ui");
        first.Remove("table");

        Assert.Equal(["table", "hotfix"], ClientUtil.GetPreLoadBundlesByName("Tumble.StartState"));
        Assert.Equal(["table", "hotfix"], ClientUtil.PreLoadBundles["Tumble.StartState"]);
        // A state without an entry, a null and an object of an unlisted type all give an empty
        // list, so callers need no null check.
        Assert.Empty(ClientUtil.GetPreLoadBundlesByName("Tumble.UIState"));
        Assert.Empty(ClientUtil.GetPreLoadBundles(null));
        Assert.Empty(ClientUtil.GetPreLoadBundles(new object()));
        Assert.Equal(["table", "hotfix", "shader"], ClientUtil.MemoryResidentBundleList);
    }

    /// <summary>
    /// An id is compared only when there is a source and the id is not -1. So 5 against 6 is stale,
    /// while -1 against 6, or 5 with no source, is accepted.
    /// </summary>
    [Theory]
    [InlineData(5, 6, true, false)]
    [InlineData(6, 6, true, true)]
    [InlineData(-1, 6, true, true)]
    [InlineData(5, 6, false, true)]
    public void A_load_id_is_useful_while_it_is_the_requesters_current_one(int loadId, int current, bool hasSource, bool expected)
    {
        Func<int>? source = hasSource ? () => current : null;

        Assert.Equal(expected, ClientUtil.IsLoadIdUsefull(loadId, source));
    }

    [Fact]
    public void Platform_folder_name_and_local_time_text()
    {
        Assert.Equal(PlatformUtil.Platform.Android, PlatformUtil.CurPlatform);
        Assert.Equal("Android", PlatformUtil.PlatformName);
        // The numeric values are pinned as well as the names, so reordering the enum members fails
        // here.
        Assert.Equal((0, 1, 2, 3, 4), ((int)PlatformUtil.Platform.UnKnow, (int)PlatformUtil.Platform.Android,
            (int)PlatformUtil.Platform.iOS, (int)PlatformUtil.Platform.WebGL, (int)PlatformUtil.Platform.Windows));
        Assert.Matches(new Regex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}$"), PlatformUtil.CurTime());
    }
}

[Collection("Static")]
public class PlatformUtilFolderTests
{
    [Fact]
    public void The_persistent_folder_is_created_on_demand_and_the_package_folder_ignores_the_load_type()
    {
        var oldPersistent = AppPaths.PersistentDataPath;
        var oldPackage = AppPaths.PackageDataPath;
        using var temp = new TempFolder();
        try
        {
            AppPaths.PersistentDataPath = temp.Combine("persist", "deep");
            AppPaths.PackageDataPath = temp.Combine("pkg");
            // Removing the whole temporary folder means the getter has to create "persist" as well
            // as "deep" inside it.
            Directory.Delete(temp.Path, recursive: true);

            Assert.Equal(temp.Combine("persist", "deep"), PlatformUtil.GetPersistentDataPath());
            Assert.True(Directory.Exists(temp.Combine("persist", "deep")));
            Assert.Equal(temp.Combine("pkg"), PlatformUtil.GetPackageDataPath(ABMgr.AssetBundleLoadType.LoadFromFileAsync));
            Assert.Equal(temp.Combine("pkg"), PlatformUtil.GetPackageDataPath(ABMgr.AssetBundleLoadType.WebRequest));
        }
        finally
        {
            // Other tests in the process read the same static paths, so they are restored even
            // when an assertion fails.
            AppPaths.PersistentDataPath = oldPersistent;
            AppPaths.PackageDataPath = oldPackage;
        }
    }

    [Fact]
    public void Log_writes_a_warning()
    {
        using var log = new LogCapture();

        PlatformUtil.Log("disk nearly full");

        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message == "disk nearly full");
    }
}
