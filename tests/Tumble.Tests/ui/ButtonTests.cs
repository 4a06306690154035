/*
 * Exercises VexButton, the VexButtonEx binding helpers and UIEventListener on a real UI tree,
 * driven by simulated pointer input. Each test opens its own UiWorld, builds a button in it with
 * MakeButton, then taps or presses and lets frames pass before checking the outcome. Static
 * members such as VexButton.playClickAudio and EventSystem.current are shared, so the "Static"
 * collection keeps these tests from running alongside others in it.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.ui;

[Collection("Static")]
public class ButtonTests
{
    /// <summary>
    /// The Image on the button and the Text on its child are the two graphics the tint test counts.
    /// The child's name, Label, is also the path used by the binding and listener tests.
    /// </summary>
    private static VexButton MakeButton(UiWorld ui, string name = "Btn")
    {
        var go = new GameObject(name, ui.Root.Transform, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(300, 120);
        go.AddComponent<Image>();
        var label = new GameObject("Label", go.Transform, rect: true);
        label.AddComponent<Text>().text = "开始";
        return go.AddComponent<VexButton>();
    }

    [Fact]
    public void The_rate_limit_gates_only_the_click_sound()
    {
        using var ui = new UiWorld(prompts: false);
        var b = MakeButton(ui);
        b.useCD = true;
        int clicks = 0, sounds = 0;
        b.onClick.AddListener(() => clicks++);
        VexButton.playClickAudio = () => sounds++;
        ui.Host.RunFor(1);
        // Two taps back to back both click, but the second falls within the cooldown and stays
        // silent. After a further 0.3 seconds the sound plays again.
        ui.TapOn(b.GameObject);
        ui.TapOn(b.GameObject);
        Assert.Equal(2, clicks);
        Assert.Equal(1, sounds);
        ui.Host.RunFor(0.3);
        ui.TapOn(b.GameObject);
        Assert.Equal(2, sounds);
    }

    [Fact]
    public void Pressing_tints_every_graphic_of_the_button_and_the_press_callbacks_run()
    {
        using var ui = new UiWorld(prompts: false);
        var b = MakeButton(ui);
        var calls = new List<string>();
        b.onDown = () => calls.Add("down");
        b.onUp2 = x => calls.Add("up " + x.GameObject.Name);
        ui.Host.PointerDown(b.Transform.Position);
        ui.Host.StepFrames(6);
        Assert.Equal(2, b.m_MyTargetGraphic.Length);
        // The pressed tint has a red channel of 131 / 255, about 0.514, compared to three
        // decimals. Six frames pass after each pointer change before the colour is read.
        float grey = 131 / 255f;
        Assert.All(b.m_MyTargetGraphic, g => Assert.Equal(grey, g.DrawColor.R, 3));
        ui.Host.PointerUp(b.Transform.Position);
        ui.Host.StepFrames(6);
        Assert.All(b.m_MyTargetGraphic, g => Assert.Equal(1, g.DrawColor.R, 3));
        Assert.Equal(new[] { "down", "up Btn" }, calls);
    }

    [Fact]
    public void Binding_a_plain_callback_twice_leaves_one_listener()
    {
        using var ui = new UiWorld(prompts: false);
        var b = MakeButton(ui);
        int n = 0;
        Action a = () => n++;
        VexButtonEx.BindVexButton(b, a);
        VexButtonEx.BindVexButton(b, a);
        // The same delegate instance is bound both times, and the second call does not add it
        // again.
        Assert.Equal(1, b.onClick.Count);
        VexButtonEx.BindVexButton(b, (Action<VexButton>)(x => n += 10));
        VexButtonEx.BindVexButton(b, (Action<VexButton>)(x => n += 100), clearAction: true);
        ui.TapOn(b.GameObject);
        // Exactly 100 shows that clearAction removed the earlier listeners: the plain callback
        // would have added 1 and the first typed one 10.
        Assert.Equal(100, n);
    }

    [Fact]
    public void Binding_errors_name_what_is_missing()
    {
        using var ui = new UiWorld(prompts: false);
        ui.World.ExpectErrors();
        var b = MakeButton(ui);
        Assert.Null(VexButtonEx.BindVexButton((Component?)null, "Window/OK", (Action)(() => { })));
        Assert.Null(VexButtonEx.BindVexButton(b, "Nope", (Action)(() => { })));
        // Label exists but carries no button, so this fails differently from a path that leads
        // nowhere.
        Assert.Null(VexButtonEx.BindVexButton(b, "Label", (Action)(() => { })));
        // An empty path means the given component itself, so the button comes back and is bound.
        Assert.Same(b, VexButtonEx.BindVexButton(b, "", (Action)(() => { })));
        Assert.Null(VexButtonEx.BindVexButton((Component?)null, "x", (Action)(() => { }), showErr: false));
        // The whole list is compared in order, so a message from the silent showErr: false call
        // would fail the test as well.
        Assert.Equal(new[]
        {
            "BindVexButton错误，win为空\nPath = Window/OK",
            "BindVexButton错误，路径不存在\nWin = VexButton\nPath = Nope",
            "tf为空",
            "btn为空",
        }, ui.Errors.Select(e => e.Message));
    }

    [Fact]
    public void Listeners_report_presses_and_keep_their_data()
    {
        using var ui = new UiWorld(prompts: false);
        Assert.Null(Tumble.UIEventListener.Get(null));
        var b = MakeButton(ui);
        var label = b.Transform.Find("Label")!.GameObject;
        // The text must be a raycast target for the tap to land on the label and not on the button
        // behind it.
        label.GetComponent<Text>()!.raycastTarget = true;
        var data = new object[] { 7 };
        var l = Tumble.UIEventListener.Get(label, data, canSelected: true)!;
        Assert.Same(l, Tumble.UIEventListener.Get(label));
        Assert.Same(data, Tumble.UIEventListener.GetData(label));
        // Passing canSelected to Get leaves the flag down here, so SetCanSelected raises it before
        // the tap is expected to select the label.
        Assert.False(l.m_CanSelected);
        l.SetCanSelected(true);
        var calls = new List<string>();
        l.onDown = go => calls.Add("down");
        l.onUp = go => calls.Add("up");
        l.onClick2 = (go, e) => calls.Add("click " + e.Button);
        ui.TapOn(label);
        Assert.Equal(new[] { "down", "up", "click 0" }, calls);
        Assert.Same(label, EventSystem.current!.currentSelectedGameObject);
    }
}
