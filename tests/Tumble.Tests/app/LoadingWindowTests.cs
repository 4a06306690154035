/*
 * Drives the loading and update windows by hand and checks the single text line they write to a
 * shared LoadingScreen. Each test puts the screen and one window component on the same GameObject,
 * calls a progress method, and reads the line back at once, without stepping a frame.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

[Collection("Static")]
public sealed class LoadingWindowTests
{
    [Theory]
    [InlineData(0.5f, false, "Loading...41%")]
    [InlineData(1f, true, "Loading...100%")]
    [InlineData(0f, false, "Loading...22%")]
    public void The_loading_bar_maps_each_phase_onto_its_share(float pro, bool second, string line)
    {
        using var w = new TestWorld();
        var go = new GameObject("Loading");
        var screen = go.AddComponent<LoadingScreen>();
        var loading = go.AddComponent<UILoading>();
        loading.SetResPro(pro, second);
        Assert.Equal(line, screen.Line);
        // Bundle progress rewrites the line even after 100% was shown, so the figure may fall; the
        // window does not hold its highest value.
        loading.SetBundlePro(0.5f, isClean: true);
        Assert.Equal("Loading...6%", screen.Line);
    }

    [Theory]
    [InlineData(1f, "Updating...100%")]
    [InlineData(0.999f, "Updating...99%")]
    [InlineData(0.4567f, "Updating...45%")]
    public void The_update_line_shows_the_whole_percentage_cut_toward_zero(float rate, string line)
    {
        using var w = new TestWorld();
        var go = new GameObject("Loading");
        var screen = go.AddComponent<LoadingScreen>();
        var update = go.AddComponent<UIGameUpdate>();
        // Translates one key and returns others unchanged, which is why the init line below is
        // expected in its source text.
        GameApp.Localize = s => s == "更新中..." ? "Updating..." : s;
        update.RefreshUpdatePro(rate);
        Assert.Equal(line, screen.Line);
        update.RefreshInitPro(0);
        Assert.Equal("初始化...0%", screen.Line);
        update.Hide();
        Assert.False(screen.Visible);
    }
}
