/*
 * Runs the demo window and the UIUtil helpers in a headless UiWorld that each test creates and
 * disposes. The demo test steps frames and reads the collected draw commands; the others build
 * small object trees under the root and call the helpers directly. The "Static" collection keeps
 * xUnit from running these tests in parallel with others that use the same static engine state.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.ui;

[Collection("Static")]
public class DemoAndUtilTests
{
    [Fact]
    public void The_demo_scene_opens_its_window_and_draws_every_kind_of_command()
    {
        using var ui = new UiWorld(prompts: false);
        var scene = UiDemo.Build();
        // Opening starts the panel at 0.86 of its size, so this must be read before any frame
        // runs.
        Assert.Equal(0.86f, scene.Window.windowGO!.Transform.Find("Panel")!.LocalScale.X, 3);
        ui.Host.RunFor(0.5);
        Assert.Equal(1f, scene.Window.windowGO.Transform.Find("Panel")!.LocalScale.X, 3);
        var list = new DrawList();
        ui.Host.World.CollectDrawing(list);
        var kinds = new HashSet<DrawKind>();
        var texts = new List<string>();
        foreach (var c in list.Commands)
        {
            kinds.Add(c.Kind);
            if (c.Text is not null) texts.Add(c.Text);
        }
        // Set equality makes a newly added DrawKind fail here until the demo draws it.
        Assert.Equal(Enum.GetValues<DrawKind>().ToHashSet(), kinds);
        Assert.Contains("确定要重新开始本关吗？", texts);
        Assert.Contains("第1关", texts);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void Canvas_and_screen_positions_convert_through_the_canvas_size()
    {
        using var ui = new UiWorld(prompts: false);
        var canvas = ui.Root.GetComponent<Canvas>()!;
        // The canvas is 1080x1920 and centred on a 540x960 screen, so canvas = (screen - (270,
        // 480)) * 2.
        Assert.Equal(new Vector2(-540, -960), UIUtil.PosScreen2Canvas(canvas, Vector2.Zero));
        Assert.Equal(new Vector2(0, 0), UIUtil.PosScreen2Canvas(canvas, new Vector2(270, 480)));
        Assert.Equal(new Vector2(540, 960), UIUtil.PosCanvas2Screen(canvas, new Vector2(540, 960)));
        var panel = new GameObject("Panel", ui.Root.Transform, rect: true);
        panel.RectTransform!.AnchoredPosition = new Vector2(100, 200);
        var child = new GameObject("Child", panel.Transform, rect: true);
        child.RectTransform!.AnchoredPosition = new Vector2(10, 20);
        Assert.Equal(new Vector2(110, 220), UIUtil.CalUIPosRelateToCanvas(child.Transform, true));
        // The result is relative to the child's parent: (0, 0) less the panel's (100, 200),
        // without the child's own (10, 20).
        Assert.Equal(new Vector2(-100, -200), UIUtil.PosScreen2Canvas(canvas, new Vector2(270, 480), child.Transform));
        var screen = UIUtil.PosCanvas2Screen(canvas, child.Transform);
        Assert.Equal(270 + 55, screen.X, 3);
        Assert.Equal(480 + 110, screen.Y, 3);
    }

    [Fact]
    public void Child_lookup_walks_depth_first_through_inactive_objects()
    {
        using var ui = new UiWorld(prompts: false);
        var a = new GameObject("A", ui.Root.Transform);
        var hidden = new GameObject("Target", a.Transform);
        a.SetActive(false);
        new GameObject("Target", ui.Root.Transform);
        // A was added first, so its subtree is searched to the bottom before the sibling "Target"
        // is reached.
        Assert.Same(hidden.Transform, UIUtil.FindChild(ui.Root.Transform, "Target"));
        Assert.Null(UIUtil.FindChild(ui.Root.Transform, "UIRoot"));
    }

    [Fact]
    public void Text_lists_skip_pieces_that_do_not_convert()
    {
        using var ui = new UiWorld(prompts: false);
        ui.World.ExpectError("StringToTArray");
        Assert.Equal(new[] { 1, 3 }, UIUtil.String2TArray<int>("1,x,3", ','));
        Assert.Empty(UIUtil.String2TArray<int>("", ','));
        Assert.Equal("1.5;2", UIUtil.TArray2String(new[] { 1.5f, 2f }, ';'));
        // One error for both calls: "x" logs it and is dropped, while the empty string logs
        // nothing.
        var e = Assert.Single(ui.Errors);
        Assert.StartsWith("StringToTArray error", e.Message);
        Assert.EndsWith(": cant not change x to Int32", e.Message);
    }
}
