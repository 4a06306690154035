/*
 * Runs the start-up scene against a local resource server and follows an update from the version
 * check to the start state. The UpdateRig holds package, server and persistent content; a test may
 * alter these first, then boots the app and looks at requests, cached files, the saved version
 * record and the log. Restart keeps what was stored, so a second start shows what the first one
 * left behind. The error table at the end links each damaged version file to its bit and to the
 * decision to start or stop.
 */
using Brindle;
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tests.resources;

/// <summary>The real first scene against the real resource server: update, tables, start state.</summary>
[Collection("Static")]
public sealed class StartupUpdateTests
{
    [Fact]
    public void A_fresh_start_fetches_the_changed_bundles_with_progress_and_records_the_server_version_and_a_second_start_fetches_nothing()
    {
        using var rig = new UpdateRig();

        var app = rig.Start();

        Assert.Equal(StartupStage.HandedOver, app.Stage);
        // "table" is not listed because the server's copy equals the package's, so it is never
        // downloaded.
        Assert.Equal(["extra", "icon_other", "ui"], rig.Changed);
        Assert.Equal(rig.Changed, rig.BundleRequests.Order(StringComparer.Ordinal));
        Assert.NotEmpty(rig.Display.Update);
        Assert.Equal(1f, rig.Display.Update[^1]);
        // Comparing the values with their sorted copy shows that the progress never falls.
        Assert.Equal(rig.Display.Update.Order(), rig.Display.Update);
        Assert.Equal(0f, rig.Display.Init[0]);
        Assert.Equal(1f, rig.Display.Init[^1]);
        Assert.True(rig.Display.Hidden);
        var saved = rig.ReadPersistent()!;
        Assert.Equal("1.0.0.1", saved.m_Version);
        Assert.Equal(rig.Served.m_InfoList.Select(i => (i.name, i.hash)), saved.m_InfoList.Select(i => (i.name, i.hash)));
        Assert.All(rig.CachedFiles(), f => Assert.Equal(f.NamedHash, f.ActualHash));
        Assert.Equal(rig.Changed, rig.CachedFiles().Select(f => f.Name).Order(StringComparer.Ordinal));
        // The fetched bundles went to the disk together before the version file named them.
        Assert.Equal(0, ABMgr.Instance.Cache!.FlushStored());
        // The words table came out of the "table" bundle of the package (unchanged on the server).
        Assert.True(LocalizeWordTableManager.Instance.HasKey("更新中..."));
        Assert.Empty(rig.Errors);

        rig.Restart();
        // Requests of the first start stay in the list, so only those after this count belong to
        // the second one.
        var before = rig.Server.Requests.Count;
        var again = rig.Start();

        Assert.Equal(StartupStage.HandedOver, again.Stage);
        // With the record up to date, the version file is the only thing asked for and no update
        // progress is shown.
        Assert.Equal([$"{AppVersion.Text}/{UpdateRig.Platform}/ResVer.json"], rig.Server.Requests.Skip(before));
        Assert.Empty(rig.Display.Update);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_updated_bundles_are_the_ones_loaded_after_the_update()
    {
        using var rig = new UpdateRig();
        rig.Start();
        string? text = null;

        // Asked for by bundle and asset name only, the load must follow the updated record and
        // give the server's text, not the package's.
        ABMgr.LoadAssetAsync<string>("ui", "windows/UITip", t => text = t);

        Assert.True(RealTimeFrames.RunUntil(rig.Host, () => text is not null, 5));
        Assert.Contains("second", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The guide text tells which layouts were used: the changed wording exists only in the served
    /// bundle, so seeing the old wording means that the package's bundle was used.
    /// </summary>
    [Theory]
    [InlineData(false, "轻点屏幕起跳")]
    [InlineData(true, "点击屏幕起跳")]
    public void The_windows_are_built_from_the_installed_ui_bundle_and_stay_on_the_package_layouts_when_it_could_not_be_fetched(bool uiFails, string guide)
    {
        using var rig = new UpdateRig();
        var ui = TestContent.Ui("second");
        // The assets go into a new dictionary and then into a copy of the bundle, so the edit does
        // not alter the bundle it started from.
        var assets = new Dictionary<string, byte[]>(ui.Assets);
        assets["UILevel.json"] = System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(assets["UILevel.json"]).Replace("点击屏幕起跳", "轻点屏幕起跳", StringComparison.Ordinal));
        // Written before Start, this replaces the served content, and the returned record supplies
        // the hash that the windows should be registered with.
        var served = TestContent.Write(rig.ServerFolder, "1.0.0.1", [TestContent.Table(), ui with { Assets = assets }, TestContent.Icons(2)]);
        if (uiFails) rig.Server.Faults.Set(FaultKind.Error500, "ui");

        rig.Start();

        // Inactive objects are included, since the text may sit on a part of the window that is
        // not shown yet.
        var texts = UILevel.Instance.GameObject.GetComponentsInChildren<Engine.UI.Text>(includeInactive: true).Select(t => t.text).ToList();
        Assert.Contains(guide, texts);
        Assert.Equal(uiFails ? rig.Package.Find("ui")!.hash : served.Find("ui")!.hash, UiContent.RegisteredHash);
        Assert.Same(UILevel.Instance, ((GameWindows)Game.Windows).Hud);
        // Building the windows must leave one level window in the world, not an old one beside a
        // new one.
        Assert.Single(World.Current.FindObjectsOfType<UILevel>(includeInactive: true));
    }

    public enum Setup { ServerDown, ServerBroken, PersistentBroken, PackageMissing, ServerDownPackageMissing, BothBroken }

    /// <summary>
    /// The bits add up, so a failing server and a missing package give 1 + 8 = 9, and two broken
    /// files give 2 + 16 = 18. A single bad file does not stop the start. It stops when the
    /// server's and the package's files both fail, and the message differs between a missing
    /// package file and a broken one.
    /// </summary>
    public static TheoryData<Setup, int, bool, string?> ErrorBitCases() => new()
    {
        // setup, error bits, start-up reaches the start state, message shown (texts before localisation)
        { Setup.ServerDown, 1, true, null },
        { Setup.ServerBroken, 2, true, null },
        { Setup.PersistentBroken, 4, true, null },
        { Setup.PackageMissing, 8, true, null },
        { Setup.ServerDownPackageMissing, 1 | 8, false, "版本文件解析失败，请联系客服|或尝试连接网络更新" },
        { Setup.BothBroken, 2 | 16, false, "版本文件解析失败，请联系客服" },
    };

    [Theory]
    [MemberData(nameof(ErrorBitCases))]
    public void Each_version_file_error_gives_its_bit_and_start_up_decides_on_it(Setup setup, int bits, bool starts, string? message)
    {
        using var rig = new UpdateRig();
        var shown = new List<string>();
        // Collects the messages in a list, and must be set before Boot so that none is missed.
        GameApp.ShowMessage = shown.Add;
        var serverFile = Path.Combine(rig.ServerFolder, BundleInfoMgr.m_VersionFileName);
        var packageFile = Path.Combine(rig.PackageFolder, BundleInfoMgr.m_VersionFileName);
        switch (setup)
        {
            case Setup.ServerDown: rig.Server.Faults.Set(FaultKind.Drop, FaultPlan.EveryFile); break;
            // This is well-formed JSON whose bundle name is refused, so it gives the same bit as a
            // file that cannot be parsed.
            case Setup.ServerBroken: File.WriteAllText(serverFile, "{\"m_Version\":\"1.0.0.1\",\"m_InfoList\":[{\"name\":\"../evil\"}]}"); break;
            case Setup.PersistentBroken: File.WriteAllText(rig.PersistentVersionFile, "{\"m_Version\":"); break;
            case Setup.PackageMissing: File.Delete(packageFile); break;
            case Setup.ServerDownPackageMissing:
                rig.Server.Faults.Set(FaultKind.Error500, FaultPlan.EveryFile);
                File.Delete(packageFile);
                break;
            case Setup.BothBroken:
                File.WriteAllText(serverFile, "not json");
                File.WriteAllText(packageFile, "[1,2]");
                break;
        }
        var app = rig.Boot();
        // Start-up has to run to its end first, because the bits are read from a line it logs.
        Assert.True(RealTimeFrames.RunStartup(rig.Host));

        Assert.Equal(bits, ReportedBits(rig));
        if (starts)
        {
            Assert.True(RealTimeFrames.RunUntil(rig.Host, () => GameStateManager.Instance.CurState is StartState, 5));
            Assert.Empty(shown);
        }
        else
        {
            Assert.Equal(StartupStage.Stopped, app.Stage);
            // The bar separates parts that are localised one by one and then joined without a gap.
            Assert.Equal([string.Concat(message!.Split('|').Select(VexLocalizeEx.Localize))], shown);
            // Further frames show that a stopped start-up stays stopped and does not enter a state
            // later.
            rig.Host.StepFrames(20);
            Assert.Null(GameStateManager.Instance.CurState);
        }
    }

    /// <summary>
    /// Reads the bits from the log, as the number that follows the prefix. The last matching line
    /// is used, and Last throws if there is none, so a missing report fails the test.
    /// </summary>
    private static int ReportedBits(UpdateRig rig)
    {
        var line = rig.Entries.Last(e => e.Message.StartsWith(GameAppBitsLog, StringComparison.Ordinal)).Message;
        return int.Parse(line[GameAppBitsLog.Length..], System.Globalization.CultureInfo.InvariantCulture);
    }

    private const string GameAppBitsLog = ABMgr.ReadyLogPrefix;
}
