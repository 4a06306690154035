/*
 * Checks how panels are inset for a screen with a cut-off area and for very long landscape
 * screens. Each test builds a UiWorld of a chosen size; some put a source into the static
 * SafeArea.Create, and those on panels add a match component to a stretched rect and read its
 * offsets. SafeArea keeps its answer in static state, so it is reset around each test, and a
 * source is set before the test's first query.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.ui;

[Collection("Static")]
public class SafeAreaTests : IDisposable
{
    private sealed class FixedSource(RectF area) : ScreenAdaptationImpl
    {
        public override RectF GetSafeArea() => area;
    }

    public SafeAreaTests() => SafeArea.Reset();

    public void Dispose()
    {
        // Create goes back to giving no source before the reset, so a later test does not inherit
        // this one's area.
        SafeArea.Create = static () => null;
        SafeArea.Reset();
    }

    /// <summary>
    /// Anchored to both corners of its parent with no size of its own, so its offsets are zero
    /// until a component moves an edge.
    /// </summary>
    private static RectTransform Panel(GameObject root)
    {
        var go = new GameObject("Panel", root.Transform, rect: true);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        return rt;
    }

    [Fact]
    public void Without_a_source_the_whole_screen_is_safe_and_panels_stay_as_authored()
    {
        using var ui = new UiWorld(prompts: false);
        var rt = Panel(ui.Root);
        rt.GameObject.AddComponent<ScreenMatch>();
        ui.Host.Step();
        Assert.Equal(new RectF(0, 0, 540, 960), SafeArea.ScreenAdaptation_GetSafeArea());
        Assert.False(SafeArea.ScreenAdaptation_NeedMatchHair());
        Assert.Equal(Vector2.Zero, rt.OffsetMin);
        Assert.Equal(Vector2.Zero, rt.OffsetMax);
    }

    [Fact]
    public void A_top_inset_of_100_on_a_2000_high_screen_pulls_a_1920_canvas_in_by_96()
    {
        using var ui = new UiWorld(prompts: false, width: 1080, height: 2000);
        // Matching by height keeps the canvas 1920 units high on the 2000 pixel screen.
        ui.Root.GetComponent<CanvasScaler>()!.matchWidthOrHeight = 1;
        SafeArea.Create = static () => new ScreenAdaptation { sdk = new FixedSource(new RectF(0, 0, 1080, 1900)) };
        var rt = Panel(ui.Root);
        rt.GameObject.AddComponent<ScreenMatch>();
        var full = Panel(rt.GameObject);
        full.GameObject.AddComponent<ScreenMatchChildFull>();
        ui.Host.Step();
        Assert.True(SafeArea.ScreenAdaptation_NeedMatchHair());
        var data = SafeArea.ScreenAdaptation_GetSafeAreaData();
        // The area ends at 1900 of 2000, so 100 / 2000 = 0.05 of the height is lost, which is 0.05
        // * 1920 = 96 canvas units.
        Assert.Equal(0.05f, data.max.Y, 5);
        Assert.Equal(Vector2.Zero, data.min);
        Assert.Equal(1920, ui.Root.GetComponent<Canvas>()!.Size.Y, 2);
        Assert.Equal(-96, rt.OffsetMax.Y, 3);
        Assert.Equal(0, rt.OffsetMin.Y, 3);
        // The child reaches 96 above its parent's top edge, which undoes the parent's -96.
        Assert.Equal(96, full.OffsetMax.Y, 3);
        Assert.Equal(1920, full.Rect.Height, 2); // the child covers the whole screen again
    }

    [Theory]
    [InlineData(2340, 1080, true, 142f)]
    [InlineData(1920, 1080, false, 0f)]
    [InlineData(1080, 2340, true, 0f)] // a long screen, but a portrait game
    public void Very_long_landscape_screens_widen_the_side_margins(int w, int h, bool fullScreen, float margin)
    {
        using var ui = new UiWorld(prompts: false, width: w, height: h);
        Assert.Equal(fullScreen, SafeArea.ScreenAdaptation_IsFullScreenDevice());
        var go = new GameObject("Bar", ui.Root.Transform, rect: true);
        go.SetActive(false);
        var rt = go.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        go.AddComponent<FullScreenCtrMatch>();
        go.SetActive(true);
        // No frame is stepped after SetActive(true), so the margins must be in place when that
        // call returns.
        Assert.Equal(new Vector2(margin, 0), rt.OffsetMin);
        Assert.Equal(new Vector2(-margin, 0), rt.OffsetMax);
    }

    [Fact]
    public void The_safe_area_is_asked_once_and_kept()
    {
        using var ui = new UiWorld(prompts: false);
        int asked = 0;
        SafeArea.Create = () => { asked++; return new ScreenAdaptation { sdk = new FixedSource(new RectF(0, 40, 540, 880)) }; };
        var first = SafeArea.ScreenAdaptation_GetSafeArea();
        SafeArea.ScreenAdaptation_GetSafeArea();
        Assert.Equal(1, asked);
        Assert.Equal(new RectF(0, 40, 540, 880), first);
        var data = SafeArea.ScreenAdaptation_GetSafeAreaData();
        // The area runs from 40 to 920 on a screen 960 high, which leaves 40 at either end.
        Assert.Equal(40f / 960, data.min.Y, 5);
        Assert.Equal(40f / 960, data.max.Y, 5);
    }
}
