/*
 * Checks the start-up decisions of GameApp: what the version error bits lead to, which resource
 * address is handed out, how the screen rates are worked out and how far a start-up gets. The
 * narrow tests call one method or read properties of a lone component. The last two run a real
 * start-up and step the host, so the objects or hooks it relies on are put in place before the
 * first frame.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

[Collection("Static")]
public sealed class GameAppTests
{
    /// <summary>
    /// A null message lets start-up go on, and a text stops it. In local-only mode the text carries
    /// the whole number, so 16 | 4 gives errCode = 20. With the server setting, 4 or 8 alone
    /// changes nothing, 1 alone goes on but turns local-only on, and 1 | 8 or 2 | 16 stops.
    /// </summary>
    [Theory]
    // only-local designer setting
    [InlineData(true, 0, null, true)]
    [InlineData(true, 4, null, true)]
    [InlineData(true, 8, "版本文件解析失败，请联系客服 errCode = 8", true)]
    [InlineData(true, 16 | 4, "版本文件解析失败，请联系客服 errCode = 20", true)]
    // server designer setting
    [InlineData(false, 0, null, false)]
    [InlineData(false, 1 | 8, "版本文件解析失败，请联系客服或尝试连接网络更新", true)]
    [InlineData(false, 2 | 16, "版本文件解析失败，请联系客服", true)]
    [InlineData(false, 8, null, false)]
    [InlineData(false, 1, null, true)]
    [InlineData(false, 4, null, false)]
    public void Version_error_bits_decide_whether_start_up_goes_on(bool onlyLocal, int bits, string? message, bool onlyLocalAfter)
    {
        bool flag = onlyLocal;
        // The lookup passed in returns its input, so the untranslated texts can be compared. The
        // flag goes by reference because the decision may turn local-only on.
        var result = GameApp.DecideOnVersionErrors(bits, ref flag, s => s);
        Assert.Equal(message, result);
        Assert.Equal(onlyLocalAfter, flag);
    }

    [Fact]
    public void A_stored_test_address_is_used_for_as_many_start_ups_as_its_counter_says()
    {
        using var w = new TestWorld();
        Settings.SetInt(GameApp.TestResUpdateCntKey, 3);
        Settings.SetString(GameApp.TestResUpdateUrlKey, "http://127.0.0.1:9/ResServer/test");
        var app = new GameObject("app").AddComponent<GameApp>();
        // Each read of the property spends one use, so five reads act as five start-ups: a counter
        // of 3 gives the test address three times and the normal one twice.
        var seen = Enumerable.Range(0, 5).Select(_ => app.GetResServerUrl).ToList();
        Settings.Reload();
        Assert.Equal(["http://127.0.0.1:9/ResServer/test", "http://127.0.0.1:9/ResServer/test", "http://127.0.0.1:9/ResServer/test"], seen.Take(3));
        Assert.All(seen.Skip(3), u => Assert.Equal(app.resServerBase + "/" + Application.Version, u));
        Assert.Equal(0, Settings.GetInt(GameApp.TestResUpdateCntKey));
    }

    [Fact]
    public void An_empty_test_address_still_consumes_one_start_up()
    {
        using var w = new TestWorld();
        // Only the counter is stored, with no address. The normal address comes back, yet the
        // count still drops from 1 to 0.
        Settings.SetInt(GameApp.TestResUpdateCntKey, 1);
        var app = new GameObject("app").AddComponent<GameApp>();
        Assert.EndsWith("/ResServer/" + Application.Version, app.GetResServerUrl);
        Assert.Equal(0, Settings.GetInt(GameApp.TestResUpdateCntKey));
    }

    /// <summary>
    /// 540 / 960 = 0.5625 and 960 / 540 = 1.7777778. With height 0 the first rate is skipped and
    /// stays 0, while the second is 0 / 540 = 0; with width 0 it is the other way round.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5625f, 1.7777778f)]
    [InlineData(540, 0, 0f, 0f)]
    [InlineData(0, 960, 0f, 0f)]
    public void Screen_metrics_skip_a_rate_whose_divisor_is_zero(int w, int h, float wh, float hw)
    {
        using var world = new TestWorld();
        Screen.SetSize(w, h);
        var app = new GameObject("app").AddComponent<GameApp>();
        Assert.Equal(wh, app.GameScreenWidthHeightRate, 4);
        Assert.Equal(hw, app.GameScreenHeightWidthRate, 4);
        Screen.SetSize(540, 960);
    }

    [Fact]
    public void An_application_root_without_bundle_manager_or_tables_enters_the_start_state_with_the_missing_steps_named()
    {
        using var w = new TestWorld();
        var client = new GameObject("Client");
        new GameObject("GameStateManager", client.Transform).AddComponent<GameStateManager>();
        var app = new GameObject("GameApp", client.Transform).AddComponent<GameApp>();
        // Reaching HandedOver is not enough, as the switch to the start state takes further
        // frames, so the wait covers IsLoading too.
        Assert.True(w.Host.RunUntil(() => app.Stage == StartupStage.HandedOver && !GameStateManager.Instance.IsLoading, 200));
        Assert.IsType<StartState>(GameStateManager.Instance.CurState);
        Assert.Equal(40, Time.TargetFrameRate);
        // Missing parts are reported as warnings, not errors, and the start-up carries on without
        // them.
        Assert.Contains(w.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no bundle manager", StringComparison.Ordinal));
        Assert.Contains(w.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no table loader", StringComparison.Ordinal));
        Assert.Same(GameObject.Find("Client/GameStateManager")!.GetComponent<StartState>(), StartState.Instance);
    }

    [Fact]
    public void A_start_up_stopped_by_a_broken_package_version_file_shows_the_message_and_goes_no_further()
    {
        using var w = new TestWorld().ExpectError("start-up stopped");
        var shown = new List<string>();
        GameApp.ShowMessage = shown.Add;
        // The first scene asks for the server, so only a package file broken with no server to fall back on stops.
        GameApp.Resources = new FixedErrorResources(1 | 8);
        Boot.Start();
        w.Host.StepFrames(30);
        Assert.Equal(StartupStage.Stopped, GameApp.Instance.Stage);
        // The expected text joins two separate lookups; the whole sentence is not looked up as one
        // key.
        Assert.Equal([VexLocalizeEx.Localize("版本文件解析失败，请联系客服") + VexLocalizeEx.Localize("或尝试连接网络更新")], shown);
        // The message stays on the update window too: nothing else will follow it.
        Assert.Equal(shown[0], World.Current.FindObjectOfType<LoadingScreen>()!.Line);
        Assert.Null(GameStateManager.Instance.CurState);
    }

    /// <summary>
    /// Answers Init at once with the given error bits, without loading anything. CheckResUpdate is
    /// the step after a successful Init, so it throws to expose a start-up that went on past the
    /// error.
    /// </summary>
    private sealed class FixedErrorResources(int bits) : IStartupResources
    {
        public void Init(string platform, string packagePath, string persistentPath, Action<int> onInit, bool onlyUseLocalRes,
            string serverUrl, int loadType, int versionLocation, int foregroundParallel, int backgroundParallel, float versionTimeout) => onInit(bits);

        public void CheckResUpdate(Action<float, long, long> refreshPro, Action<bool> afterCheckResUpdate) =>
            throw new InvalidOperationException("must not be reached after a stopping error");
    }
}
