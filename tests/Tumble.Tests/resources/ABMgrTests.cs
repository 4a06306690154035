/*
 * Runs the static ABMgr against a test server and checks fetching, loading, unloading and the
 * version records. A test writes the served content first, then calls Init, and only then sets
 * server faults, so start-up itself meets none. It steps the host in real time until a callback
 * has fired, and compares the answers with the server's request log and the persistent version
 * file. ResUpdateListTests covers the update of the whole resource list in the same way.
 */
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tests.resources;

/// <summary>The manager's fetch slots, batches, asset loads and unloading, on real bundles from the real server.</summary>
[Collection("Static")]
public sealed class ABMgrTests
{
    private static void InitOnServer(UpdateRig rig, ABMgr.AssetBundleLoadType loadType = ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload)
    {
        // Stays null until the callback runs, which tells a result of 0 apart from no answer yet.
        int? bits = null;
        ABMgr.Init(UpdateRig.Platform, rig.PackageRoot, rig.PersistentRoot, b => bits = b, false, rig.ServerUrl, loadType,
            ABMgr.ResVerSavePath.PackageData, 10, 5, 2);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => bits is not null, 5));
        Assert.Equal(0, bits);
    }

    /// <summary>Adds <paramref name="count"/> bundles "b00", "b01", … to the served version file.</summary>
    private static List<string> ServeMany(UpdateRig rig, int count)
    {
        // Two-digit names sort the same as text and as numbers, which the check on the last two
        // requests relies on. Call this before InitOnServer, so that start-up sees the extra
        // bundles.
        var extra = Enumerable.Range(0, count)
            .Select(i => new TestContent.Bundle($"b{i:00}", new Dictionary<string, byte[]> { ["x.bytes"] = [(byte)i] }, []));
        TestContent.Write(rig.ServerFolder, "1.0.0.1", [.. TestContent.Revision1(), .. extra]);
        return [.. Enumerable.Range(0, count).Select(i => $"b{i:00}")];
    }

    [Fact]
    public void At_most_ten_fetches_run_the_rest_wait_in_order_and_a_name_asked_twice_is_fetched_once()
    {
        using var rig = new UpdateRig();
        var names = ServeMany(rig, 12);
        InitOnServer(rig);
        // Holds every bundle response back, so that the first ten fetches are still running when
        // the counts are read.
        rig.Server.Faults.StallTime = TimeSpan.FromMilliseconds(300);
        rig.Server.Faults.Set(FaultKind.Stall, FaultPlan.EveryBundle);
        // Requests are counted from here, leaving out whatever start-up fetched.
        var before = rig.BundleRequests.Count;
        var done = new List<string>();

        foreach (var name in names) ABMgr.LoadAssetAsync<byte[]>(name, "x", _ => done.Add(name));
        // The thirteenth request joins the fetch of "b00" that is already running: 13 callbacks in
        // the end, but only 12 requests to the server.
        ABMgr.LoadAssetAsync<byte[]>("b00", "x", _ => done.Add("b00 again"));

        Assert.Equal(10, ABMgr.Instance.RunningFetchCount);
        Assert.Equal(2, ABMgr.Instance.WaitingFetchCount);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => done.Count == 13, 5));
        Assert.Equal(12, rig.BundleRequests.Count - before);
        // The two that waited are the last to reach the server. They are sorted first because they
        // may arrive in either order.
        Assert.Equal(["b10", "b11"], rig.BundleRequests.Skip(before + 10).Order(StringComparer.Ordinal));
        Assert.Empty(ABMgr.Instance.FailedBundles);
    }

    [Fact]
    public void A_batch_of_bundles_already_loaded_reports_full_progress_once_and_fetches_again_only_when_told_to_unload()
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        var first = false;
        ABMgr.LoadBundles(["ui", "icon_other"], null, _ => first = true, false);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => first, 5));
        var progress = new List<(float, long, long)>();
        bool? fetched = null;

        // No frame is stepped before the checks, so a batch with nothing to fetch has to report
        // and end inside the call. Its false answer means that nothing was fetched.
        ABMgr.LoadBundles(["ui", "icon_other"], (f, d, t) => progress.Add((f, d, t)), r => fetched = r, false);

        Assert.Equal([(1f, 1L, 1L)], progress);
        Assert.False(fetched);

        var before = rig.BundleRequests.Count;
        fetched = null;
        // With the last argument true the loaded bundles are dropped first, so the answer becomes
        // true even though the data comes from the cache.
        ABMgr.LoadBundles(["ui", "icon_other"], null, r => fetched = r, true);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => fetched is not null, 5));
        Assert.True(fetched);
        // Both were cached by the first batch, so fetching again needs no network.
        Assert.Equal(before, rig.BundleRequests.Count);
        Assert.True(ABMgr.Instance.LoadedAssetBundles.ContainsKey("ui"));
    }

    [Fact]
    public void Assets_come_from_their_bundle_once_and_then_from_the_cache_in_the_same_call()
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        Template? first = null;
        ABMgr.LoadAssetAsync<Template>("ui", "windows/UITip", t => first = t);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => first is not null, 5));
        Assert.Equal("UITip", first!.Name);
        // Its dependency came with it.
        Assert.True(ABMgr.Instance.LoadedAssetBundles.ContainsKey("icon_other"));

        Template? second = null;
        ABMgr.LoadAssetAsync<Template>("ui", "windows/UITip", t => second = t);
        // Being the same object, with no frame stepped in between, shows that the asset was kept
        // and not read from the bundle again.
        Assert.Same(first, second);
    }

    /// <summary>
    /// The nullCallback flag decides whether a failure is answered: "no_such_asset" gives one null
    /// answer with it and none without it.
    /// </summary>
    public static TheoryData<string, string, bool, int> BadAssetRequests() => new()
    {
        // bundle, asset, nullCallback, callbacks expected
        { "ui", "", true, 1 },
        { "ui", "", false, 0 },
        { "", "x", true, 1 },
        { "ui", "no_such_asset", true, 1 },
        { "ui", "no_such_asset", false, 0 },
        { "no_such_bundle", "x", true, 1 },
        { "../table", "x", true, 1 },
    };

    [Theory]
    [MemberData(nameof(BadAssetRequests))]
    public void A_request_that_gives_no_asset_is_logged_and_answers_none_only_when_asked_to(string bundle, string asset, bool nullCallback, int callbacks)
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        var answers = new List<byte[]?>();

        ABMgr.LoadAssetAsync<byte[]>(bundle, asset, answers.Add, nullCallback);
        // The condition is never true, so this always runs the full 0.3 s. Silence cannot be
        // waited for, and the time also lets a surplus callback show up.
        RealTimeFrames.RunUntil(rig.Host, () => false, 0.3);

        Assert.Equal(callbacks, answers.Count);
        Assert.All(answers, Assert.Null);
        Assert.NotEmpty(rig.Errors);
    }

    [Fact]
    public void An_asset_of_another_type_than_asked_gives_none()
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        var answers = new List<Template?>();

        // The asset exists but is no Template. The flag is true, so the mismatch arrives as a null
        // answer that the test can wait for.
        ABMgr.LoadAssetAsync<Template>("icon_other", "icon", answers.Add, true);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => answers.Count == 1, 5));
        Assert.Null(answers[0]);
        Assert.Contains(rig.Errors, e => e.StartsWith("资源获取失败：info=icon_other.icon", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload, false)]
    [InlineData(ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload_LoadFromFile, true)]
    [InlineData(ABMgr.AssetBundleLoadType.WebRequest_LoadFromFile, true)]
    public void A_failed_download_is_replaced_by_the_package_file_only_with_a_file_fallback(ABMgr.AssetBundleLoadType loadType, bool loads)
    {
        using var rig = new UpdateRig();
        InitOnServer(rig, loadType);
        // Set after start-up and for "ui" alone, so the server's copy of that bundle cannot be
        // fetched while everything else still works.
        rig.Server.Faults.Set(FaultKind.Error500, "ui");
        var answers = new List<string?>();

        ABMgr.LoadAssetAsync<string>("ui", "windows/UITip", answers.Add, true);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => answers.Count == 1, 5));
        // Without a file fallback the answer is null; with one it is the text of the package's own
        // copy, which contains "first".
        Assert.Equal(loads, answers[0] is not null);
        if (loads) Assert.Contains("first", answers[0], StringComparison.Ordinal);
        // The package's version is what is loaded, so it stays what the records say is installed.
        Assert.Equal(rig.Package.Find("ui")!.hash, ABMgr.BundleInfoMgrLocal!.Find("ui")?.hash);
        Assert.NotEqual(rig.Served.Find("ui")!.hash, rig.ReadPersistent()?.Find("ui")?.hash);
    }

    [Fact]
    public void Unloading_at_a_state_switch_keeps_the_kept_bundles_with_their_dependencies()
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        var loaded = false;
        ABMgr.LoadBundles(["ui", "icon_other", "table"], null, _ => loaded = true, false);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => loaded, 5));
        var ended = false;
        var progress = new List<(float, long, long)>();

        // Only "ui" is named to be kept. "icon_other" survives as its dependency and "table" goes,
        // yet all three count towards the progress total.
        ABMgr.UnloadAssetBundles(["ui"], true, (f, d, t) => progress.Add((f, d, t)), () => ended = true);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => ended, 5));
        Assert.Equal(["icon_other", "ui"], ABMgr.Instance.LoadedAssetBundles.Keys.Order(StringComparer.Ordinal));
        // Every third bundle reports and waits a frame, then the end is reported.
        Assert.Equal([(1 / 3f, 1L, 3L), (1f, 3L, 3L)], progress);
    }

    [Theory]
    [InlineData("on demand")]
    [InlineData("package level")]
    [InlineData("background")]
    public void A_bundle_fetched_after_start_up_enters_the_persistent_version_record(string how)
    {
        using var rig = new UpdateRig();
        // Level 1 keeps this bundle out of the level 0 check below, so only the background case
        // has to bring it in.
        var later = new TestContent.Bundle("later", new Dictionary<string, byte[]> { ["l.bytes"] = [7, 7, 7] }, [], PackageLev: 1);
        var served = TestContent.Write(rig.ServerFolder, "1.0.0.1", [.. TestContent.Revision1(), later]);
        InitOnServer(rig);
        var name = how == "background" ? "later" : "ui";
        bool? done = null;

        switch (how)
        {
            case "on demand":
                ABMgr.LoadAssetAsync<byte[]>("ui", "windows/UITip", _ => done = true);
                break;
            case "package level":
                ABMgr.CheckPackageLevOK(0, null, has => done = has);
                break;
            default:
                // Background fetches begin when a foreground fetch ends.
                ABMgr.StartOrStopBackgroundDownload(true);
                // Requested only for its end, which sets the background fetches going; its own
                // result is ignored.
                ABMgr.LoadAssetAsync<byte[]>("extra", "a", _ => { });
                break;
        }
        // The package-level batch ends when all of its bundles are in; the other two when the one asked for is.
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => how == "package level" ? done == true : ABMgr.Instance.LoadedAssetBundles.ContainsKey(name), 5));
        // The wait above can end as soon as the bundle is loaded, so two more frames pass before
        // the records are read.
        rig.Host.StepFrames(2);

        // The record in memory and the one on disk must both carry the served hash. If the file
        // kept the old hash, the next start would see the bundle as changed again.
        Assert.Equal(served.Find(name)!.hash, ABMgr.BundleInfoMgrLocal!.Find(name)?.hash);
        Assert.Equal(served.Find(name)!.hash, rig.ReadPersistent()?.Find(name)?.hash);
        // A level 0 check takes every changed bundle of that level, so all of them must be on
        // record and not just "ui".
        if (how == "package level")
            Assert.All(rig.Changed.Where(n => served.Find(n)!.packageLev == 0), n => Assert.Equal(served.Find(n)!.hash, rig.ReadPersistent()!.Find(n)?.hash));
        Assert.Empty(rig.Errors);
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void A_package_level_check_fetches_what_differs_at_or_below_its_level_and_then_finds_nothing_left(int lev, bool fetches)
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        var before = rig.BundleRequests.Count;
        var answers = new List<bool>();

        // No bundle has a level as low as -1, so that check fetches nothing and answers false;
        // level 0 fetches exactly the changed bundles and answers true.
        ABMgr.CheckPackageLevOK(lev, null, answers.Add);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => answers.Count == 1, 5));
        Assert.Equal(fetches, answers[0]);
        Assert.Equal(fetches ? rig.Changed.Order(StringComparer.Ordinal) : [], rig.BundleRequests.Skip(before).Order(StringComparer.Ordinal));

        // Everything of that level is now in: a second check answers at once and fetches nothing.
        ABMgr.CheckPackageLevOK(lev, null, answers.Add);
        // No frame is stepped after the second call, so its false must have been given inside the
        // call.
        Assert.Equal([fetches, false], answers);
    }

    [Fact]
    public void A_batch_reports_the_bytes_of_fetches_still_in_flight_not_only_of_finished_ones()
    {
        using var rig = new UpdateRig();
        // Random bytes hardly compress, so the bundle stays near 96 KB.
        var big = new TestContent.Bundle("big", new Dictionary<string, byte[]> { ["b.bytes"] = RandomBytes(96 * 1024) }, []);
        var served = TestContent.Write(rig.ServerFolder, "1.0.0.1", [.. TestContent.Revision1(), big]);
        InitOnServer(rig);
        // At 96 KB per second the big bundle takes about a second, long enough for many frames to
        // report it half done.
        rig.Server.Faults.ThrottleBytesPerSecond = 96 * 1024;
        var progress = new List<(float F, long Done, long Total)>();
        bool? ended = null;

        // The bundles of level 0 that differ from the installed ones: the small changed ones and the big one.
        ABMgr.CheckPackageLevOK(0, (f, d, t) => progress.Add((f, d, t)), r => ended = r);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => ended is not null, 10));

        Assert.True(ended);
        var total = progress[^1].Total;
        // The total is fixed from the first report; if it grew along the way, the fraction could
        // fall.
        Assert.All(progress, p => Assert.Equal(total, p.Total));
        Assert.Equal(1f, progress[^1].F);
        // If the big bundle were 96 of 100 KB, the others' share would be 0.04, and a report
        // between 0.14 and 0.9 could only come from a partly received big bundle.
        var othersShare = 1 - served.Find("big")!.size / (float)total;
        // While the big bundle streams in, its bytes so far count: progress passes through the middle, not only
        // the others' share and then 1.
        Assert.Contains(progress, p => p.F > othersShare + 0.1f && p.F < 0.9f && Math.Abs(p.Done - p.F * total) < 2);
        // Equal to its own sorted copy, so the fraction never goes down.
        Assert.Equal(progress.Select(p => p.F).Order(), progress.Select(p => p.F));
    }

    private static byte[] RandomBytes(int n)
    {
        var bytes = new byte[n];
        // The fixed seed gives the same content on every run.
        new Random(11).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void An_asset_whose_bundle_failed_is_done_at_the_next_step_and_gives_none()
    {
        using var rig = new UpdateRig();
        InitOnServer(rig);
        rig.Server.Faults.Set(FaultKind.Drop, "ui");
        var fetched = false;
        // The batch calls back even though its only fetch fails. The operation below is therefore
        // created when the failure is already known.
        ABMgr.LoadBundles(["ui"], null, _ => fetched = true, false);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => fetched, 5));
        var operation = new ABLoadAssetOperation("ui", "windows/UITip", typeof(byte[]));

        // An operation whose bundle was never requested stands at 0 and does not fail.
        Assert.Equal(0f, new ABLoadAssetOperation("table", "x", typeof(byte[])).Progress());
        // A single Update finds the failed bundle and returns false, and the operation counts as
        // done from then on. Loading code that polls it therefore ends with null instead of
        // waiting for a bundle that will not come.
        Assert.False(operation.Update());
        Assert.True(operation.IsDone());
        Assert.Null(operation.GetAsset<byte[]>());
        Assert.Equal("error", operation.m_Error);
    }
}

/// <summary>
/// Covers CheckResUpdate, which compares the installed record with the served one, fetches what
/// differs and saves a new list.
/// </summary>
[Collection("Static")]
public sealed class ResUpdateListTests
{
    [Fact]
    public void The_update_fetches_changed_bundles_of_taken_levels_only_and_the_new_list_drops_what_the_server_left_out()
    {
        using var rig = new UpdateRig();
        // The package gets an extra bundle, "old", that the server does not list.
        TestContent.Write(rig.PackageFolder, "1.0.0.0",
            [.. TestContent.Revision0(), new("old", new Dictionary<string, byte[]> { ["o.bytes"] = [9] }, [])]);
        // Three cases in one list: "table" is unchanged, "ui" has new content, and the icons are
        // moved to level 1, which this update does not take. Hence the single request for "ui".
        var served = TestContent.Write(rig.ServerFolder, "1.0.0.2",
            [TestContent.Table(), TestContent.Ui("second"), TestContent.Icons(2) with { PackageLev = 1 }]);
        int? bits = null;
        ABMgr.Init(UpdateRig.Platform, rig.PackageRoot, rig.PersistentRoot, b => bits = b, false, rig.ServerUrl,
            ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload, ABMgr.ResVerSavePath.PackageData, 10, 5, 2);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => bits is not null, 5));
        var progress = new List<(float F, long Done, long Total)>();
        bool? updated = null;

        ABMgr.CheckResUpdate((f, d, t) => progress.Add((f, d, t)), u => updated = u);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => updated is not null, 5));
        Assert.True(updated);
        Assert.Equal(["ui"], rig.BundleRequests);
        // The total is the size of "ui" alone, so bundles that are not fetched add nothing to the
        // progress.
        Assert.Equal((1f, served.Find("ui")!.size, served.Find("ui")!.size), progress[^1]);
        var saved = rig.ReadPersistent()!;
        Assert.Equal("1.0.0.2", saved.m_Version);
        // The saved list takes "table" over without a download and gives "ui" its new hash.
        // Neither "old" nor the level 1 icons appear in it.
        Assert.Equal([("table", served.Find("table")!.hash), ("ui", served.Find("ui")!.hash)], saved.m_InfoList.Select(i => (i.name, i.hash)));
    }

    [Fact]
    public void Equal_records_complete_at_once_without_progress_or_a_written_file()
    {
        using var rig = new UpdateRig();
        TestContent.Write(rig.ServerFolder, "1.0.0.0", TestContent.Revision0());
        int? bits = null;
        ABMgr.Init(UpdateRig.Platform, rig.PackageRoot, rig.PersistentRoot, b => bits = b, false, rig.ServerUrl,
            ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload, ABMgr.ResVerSavePath.PackageData, 10, 5, 2);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => bits is not null, 5));
        var reports = 0;
        bool? updated = null;

        ABMgr.CheckResUpdate((_, _, _) => reports++, u => updated = u);

        // Read straight after the call with no frame stepped, so the answer has to come at once;
        // false means that nothing was updated.
        Assert.False(updated);
        Assert.Equal(0, reports);
        Assert.False(File.Exists(rig.PersistentVersionFile));
    }
}
