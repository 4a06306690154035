/*
 * Makes the test server fail in different ways and checks what the client keeps, records and
 * reports. Bundle faults go through a full start: the game must reach its start state on package
 * content, and a second start without faults must fetch what is missing. Faults on the version
 * file are tested on ABMgr.Init alone, which must report the matching error bit and fall back to
 * local files. Faults are set before the client starts, because they act on the requests it then
 * makes.
 */
using Brindle;
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tests.resources;

/// <summary>A server that misbehaves: the game still starts, and nothing damaged ever reaches the bundle cache.</summary>
[Collection("Static")]
public sealed class NetworkFaultTests
{
    public static TheoryData<FaultKind> BundleFaults() =>
        [FaultKind.Drop, FaultKind.Cut, FaultKind.Truncate, FaultKind.Stall, FaultKind.Error500, FaultKind.Corrupt];

    [Theory]
    [MemberData(nameof(BundleFaults))]
    public void A_failed_bundle_fetch_leaves_the_game_starting_on_its_package_and_the_next_start_fetches_it(FaultKind fault)
    {
        using var rig = new UpdateRig();
        // The stall far outlasts the idle timeout passed to Start, so the client has to give up by
        // itself instead of waiting for the server to go on.
        rig.Server.Faults.StallTime = TimeSpan.FromSeconds(30);
        rig.Server.Faults.Set(fault, FaultPlan.EveryBundle);

        var app = rig.Start(bundleIdleTimeout: 1);

        Assert.Equal(StartupStage.HandedOver, app.Stage);
        Assert.IsType<StartState>(GameStateManager.Instance.CurState);
        // Comparing whole lists also shows that each changed bundle was asked for exactly once, so
        // a failed fetch is not repeated within the same start.
        Assert.Equal(rig.Changed, rig.BundleRequests.Order(StringComparer.Ordinal));
        Assert.Equal(rig.Changed, ABMgr.Instance.FailedBundles.Order(StringComparer.Ordinal));
        // Only a download that broke off may keep the bytes that arrived, as a work file the next start resumes from.
        Assert.DoesNotContain(rig.CachedFiles(), f => f.Name != ".incoming");
        if (fault != FaultKind.Cut) Assert.Empty(rig.CachedFiles());
        // The update is recorded, but the bundles that did not arrive keep their package version (a new one stays out).
        var saved = rig.ReadPersistent()!;
        Assert.Equal("1.0.0.1", saved.m_Version);
        Assert.Equal(rig.Package.Find("ui")!.hash, saved.Find("ui")!.hash);
        Assert.Equal(rig.Package.Find("icon_other")!.hash, saved.Find("icon_other")!.hash);
        Assert.Null(saved.Find("extra"));
        // The words still come from the package's table bundle.
        Assert.True(LocalizeWordTableManager.Instance.HasKey("初始化..."));

        rig.Server.Faults.Clear();
        rig.Restart();
        // The server's request list keeps growing across starts, so its length is noted here and
        // the earlier requests are skipped below.
        var before = rig.Server.Requests.Count;
        rig.Start();

        // Cutting after the last slash leaves the bare name, so a request ending in "/ui" counts
        // as "ui". The version file is filtered out because it is fetched on a start whether or
        // not bundles are missing.
        Assert.Equal(rig.Changed, rig.Server.Requests.Skip(before).Select(r => r[(r.LastIndexOf('/') + 1)..])
            .Where(f => f != "ResVer.json").Order(StringComparer.Ordinal));
        Assert.Equal(rig.Served.m_InfoList.Select(i => (i.name, i.hash)), rig.ReadPersistent()!.m_InfoList.Select(i => (i.name, i.hash)));
        // A cached file carries its expected hash in its name; comparing that with the hash of its
        // bytes finds damaged content.
        Assert.All(rig.CachedFiles(), f => Assert.Equal(f.NamedHash, f.ActualHash));
    }

    [Fact]
    public void One_bad_bundle_does_not_stop_the_others_from_being_installed()
    {
        using var rig = new UpdateRig();
        // Only this bundle is damaged. The record must then mix versions: "ui" and "extra" with
        // the server's hashes, "icon_other" with the package's.
        rig.Server.Faults.Set(FaultKind.Corrupt, "icon_other");

        rig.Start();

        var saved = rig.ReadPersistent()!;
        Assert.Equal(rig.Served.Find("ui")!.hash, saved.Find("ui")!.hash);
        Assert.Equal(rig.Served.Find("extra")!.hash, saved.Find("extra")!.hash);
        Assert.Equal(rig.Package.Find("icon_other")!.hash, saved.Find("icon_other")!.hash);
        Assert.Equal(["extra", "ui"], rig.CachedFiles().Select(f => f.Name).Order(StringComparer.Ordinal));
        Assert.Contains(rig.Errors, e => e.Contains("icon_other", StringComparison.Ordinal) && e.Contains("hash", StringComparison.Ordinal));
    }

    /// <summary>
    /// The error depends on how far the file got. If the transfer itself fails, the fetch error is
    /// reported; if a shortened or damaged file arrives as a complete answer, reading it fails and
    /// the parse error is reported.
    /// </summary>
    public static TheoryData<FaultKind, int> VersionFileFaults() => new()
    {
        { FaultKind.Drop, ABMgr.ErrServerFetch },
        { FaultKind.Cut, ABMgr.ErrServerFetch },
        { FaultKind.Stall, ABMgr.ErrServerFetch },
        { FaultKind.Error500, ABMgr.ErrServerFetch },
        { FaultKind.Truncate, ABMgr.ErrServerParse },
        { FaultKind.Corrupt, ABMgr.ErrServerParse },
    };

    [Theory]
    [MemberData(nameof(VersionFileFaults))]
    public void A_bad_server_version_file_leaves_the_manager_on_local_files(FaultKind fault, int bits)
    {
        using var rig = new UpdateRig();
        rig.Server.Faults.StallTime = TimeSpan.FromSeconds(30);
        rig.Server.Faults.Set(fault, BundleInfoMgr.m_VersionFileName);
        int? reported = null;

        // Init is called directly, without the start-up scene, so the reported bits can be checked
        // on their own.
        ABMgr.Init(UpdateRig.Platform, rig.PackageRoot, rig.PersistentRoot, b => reported = b, false, rig.ServerUrl,
            ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload, ABMgr.ResVerSavePath.PackageData, 10, 5, 1);
        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => reported is not null, 5));

        Assert.Equal(bits, reported);
        Assert.True(ABMgr.OnlyUseLoacalRes);
        Assert.Null(ABMgr.BundleInfoMgrServer);
        Assert.Equal(rig.Package.m_Version, ABMgr.BundleInfoMgrLocal!.m_Version);
        // Starting from null matters: Assert.False also fails on null, so the check proves that
        // the callback was called, and without any frame being run.
        bool? updated = null;
        ABMgr.CheckResUpdate(null, u => updated = u);
        Assert.False(updated);
    }
}
