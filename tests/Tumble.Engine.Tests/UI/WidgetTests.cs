/*
 * Exercises the widgets from the outside: each test builds a small scene, feeds it pointer, key or
 * text input, steps frames, and then checks component state or the collected draw commands. Input
 * only takes effect when a frame is stepped, and draw commands exist only after Draw, so the order
 * of those calls matters throughout. Expected screen values follow from the half-scale canvas,
 * where canvas (0, 0) is screen (270, 480). The line-breaking test needs no scene and calls the
 * layout directly.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

[Collection("Static")]
public class WidgetTests
{
    [Fact]
    public void A_greyscale_material_marks_everything_its_widget_draws_and_nothing_of_its_neighbours()
    {
        using var ui = new UiScene();
        var grey = new Material("grey", MaterialEffect.Greyscale);
        var panel = ui.Widget<Image>(ui.Canvas.Transform, "Panel", new Vector2(-200, 0), new Vector2(100, 100));
        // Rounded corners make the panel draw as triangles, which leaves the square neighbour as
        // the only plain rectangle in the list.
        panel.cornerRadius = 20;
        panel.material = grey;
        var label = ui.Widget<Text>(panel.Transform, "Label", Vector2.Zero, new Vector2(100, 40));
        label.text = "x";
        label.material = grey;
        ui.Widget<Image>(ui.Canvas.Transform, "Plain", new Vector2(200, 0), new Vector2(100, 100));

        ui.Draw();

        var effects = ui.List.Commands.ToArray().Select(c => (c.Kind, c.Effect)).ToList();
        Assert.Contains((DrawKind.Triangles, Material.GreyscaleEffectCode), effects);
        Assert.Contains((DrawKind.Text, Material.GreyscaleEffectCode), effects);
        // Exactly one rectangle with effect 0 is expected, so a material leaking to the neighbour,
        // or a second rectangle, fails here.
        Assert.Equal([0f], effects.Where(e => e.Kind == DrawKind.Rect).Select(e => e.Effect));
    }

    [Fact]
    public void Toggles_flip_on_click_and_a_group_keeps_one_on()
    {
        using var ui = new UiScene();
        var group = ui.Canvas.GameObject.AddComponent<ToggleGroup>();
        var a = ui.Widget<Image>(ui.Canvas.Transform, "A", new Vector2(-200, 0), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var b = ui.Widget<Image>(ui.Canvas.Transform, "B", new Vector2(200, 0), new Vector2(100, 100)).GameObject.AddComponent<Toggle>();
        var check = ui.Widget<Image>(a.Transform, "Check", Vector2.Zero, new Vector2(50, 50));
        a.graphic = check;
        a.group = group;
        b.group = group;
        var changes = new List<bool>();
        a.onValueChanged.AddListener(changes.Add);

        ui.Tap(-200, 0);
        Assert.True(a.isOn);
        Assert.True(check.Enabled);
        // Turning B on makes the group turn A off, which also hides A's check mark and gives A's
        // listener its second value, false.
        ui.Tap(200, 0);
        Assert.True(b.isOn);
        Assert.False(a.isOn);
        Assert.False(check.Enabled);
        ui.Tap(200, 0); // the one that is on stays on in a group without switch-off
        Assert.True(b.isOn);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void An_input_field_takes_typing_while_focused_and_submits_on_enter()
    {
        using var ui = new UiScene();
        var field = ui.Widget<Image>(ui.Canvas.Transform, "Field", Vector2.Zero, new Vector2(600, 100)).GameObject.AddComponent<InputField>();
        var text = ui.Widget<Text>(field.Transform, "Text", Vector2.Zero, new Vector2(600, 100));
        var placeholder = ui.Widget<Text>(field.Transform, "Placeholder", Vector2.Zero, new Vector2(600, 100));
        field.textComponent = text;
        field.placeholder = placeholder;
        field.characterLimit = 6;
        var submitted = new List<string>();
        field.onSubmit.AddListener(submitted.Add);

        Tumble.Engine.Input.EnqueueText('x'); // not focused yet: ignored
        // This frame uses up the queued character, so it cannot turn up in the field once the tap
        // has focused it.
        ui.Host.Step();
        // Both texts cover the field completely, yet the press has to select the field itself.
        ui.Tap(0, 0);
        Assert.True(field.isFocused);
        Assert.Same(field.GameObject, ui.Events.currentSelectedGameObject);
        // Seven characters are typed, counting the space, so the limit of 6 drops the exclamation
        // mark.
        foreach (char c in "log 关卡!") Tumble.Engine.Input.EnqueueText(c);
        ui.Host.Step();
        Assert.Equal("log 关卡", field.text); // the limit of 6
        Assert.Equal("log 关卡", text.text);
        ui.Host.PressKey(Key.Back);
        // Back gets its own frame, so the last character is gone before Enter submits the text.
        ui.Host.Step();
        ui.Host.PressKey(Key.Enter);
        ui.Host.Step();
        Assert.Equal(new[] { "log 关" }, submitted);

        // The field reaches 300 units to either side and 50 up and down, so this point is well
        // outside it but still on the screen.
        ui.Tap(400, 700); // a press elsewhere ends the edit
        Assert.False(field.isFocused);
        Tumble.Engine.Input.EnqueueText('y');
        ui.Host.Step();
        Assert.Equal("log 关", field.text);
        field.text = "";
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void A_pressed_button_is_tinted_in_real_time_and_returns_after_release()
    {
        using var ui = new UiScene();
        var img = ui.Widget<Image>(ui.Canvas.Transform, "Button", Vector2.Zero, new Vector2(200, 200));
        var button = img.GameObject.AddComponent<Button>();
        Time.TimeScale = 0;
        ui.Host.PointerDown(ui.Screen(0, 0));
        ui.Host.Step();
        ui.Host.StepFrames(5); // past the 0.1 s fade, in unscaled time
        ui.Draw();
        var pressed = ColorBlock.Default.pressedColor;
        // The image is white, so the red channel drawn is the tint's own: the pressed colour's
        // while held, and 1 once it has faded back.
        Assert.Equal(pressed.R, ui.Commands(DrawKind.Rect)[0].Color.R, 3);
        ui.Host.PointerUp(ui.Screen(0, 0));
        // The first of the six frames handles the release and the others let the fade back finish.
        ui.Host.StepFrames(6);
        ui.Draw();
        Assert.Equal(1, ui.Commands(DrawKind.Rect)[0].Color.R, 3);
        Assert.Equal(SelectionState.Normal, button.currentSelectionState);
    }

    /// <summary>
    /// At size 40 a wide character takes 40 units, so five fill a width of 200 exactly and the
    /// sixth wraps. The space at a break is dropped. A width of 0 sets no limit, so only the line
    /// feed splits the text.
    /// </summary>
    [Theory]
    [InlineData("短文本", 600f, new[] { "短文本" })]
    [InlineData("一二三四五六七八", 200f, new[] { "一二三四五", "六七八" })]
    [InlineData("tap to jump over", 200f, new[] { "tap to", "jump over" })]
    [InlineData("first\nsecond", 0f, new[] { "first", "second" })]
    public void Text_breaks_lines_at_spaces_or_between_wide_characters(string text, float width, string[] lines)
    {
        var result = new List<string>();
        TextLayout.BreakLines(text, 40, width, result);
        Assert.Equal(lines, result);
    }

    /// <summary>
    /// The box covers x 170 to 370 and y 430 to 530 on the screen. Two lines of 24 pixels make a
    /// block of 48, so its top is 530 when aligned to the top, 480 + 24 = 504 in the middle, and
    /// 430 + 48 = 478 at the bottom.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAlign.Left, 170f, 530f)]
    [InlineData(TextAnchor.MiddleCenter, TextAlign.Center, 270f, 504f)]
    [InlineData(TextAnchor.LowerRight, TextAlign.Right, 370f, 478f)]
    public void Text_lines_are_anchored_by_the_alignment(TextAnchor anchor, TextAlign align, float x, float top)
    {
        using var ui = new UiScene();
        var t = ui.Widget<Text>(ui.Canvas.Transform, "Label", Vector2.Zero, new Vector2(400, 200));
        t.text = "第一行\n第二行";
        t.fontSize = 40;
        t.alignment = anchor;
        ui.Draw();
        var texts = ui.Commands(DrawKind.Text);
        Assert.Equal(2, texts.Count);
        Assert.Equal(align, texts[0].Align);
        Assert.Equal(x, texts[0].A.X, 2);
        Assert.Equal(top, texts[0].A.Y, 2);
        Assert.Equal(20, texts[0].Width, 3); // size 40 at half scale
        Assert.Equal(top - 24, texts[1].A.Y, 2);
    }

    [Fact]
    public void Overlay_calls_are_drawn_above_everything_for_one_frame()
    {
        using var ui = new UiScene();
        ui.Widget<Image>(ui.Canvas.Transform, "Panel", Vector2.Zero, new Vector2(100, 100));
        Overlay.Box(new RectF(10, 10, 50, 20), Color.Yellow);
        Overlay.Line(new Vector2(0, 0), new Vector2(100, 100), Color.Red, 2);
        Overlay.Text("fps 40", new Vector2(5, 950), 14, Color.White);
        ui.Draw();
        var cmds = ui.List.Commands;
        // One command for the panel and one for each overlay call. The overlay calls were made
        // before anything was drawn, so the panel coming first shows that sorting, not call order,
        // decides.
        Assert.Equal(4, cmds.Length);
        Assert.Equal(DrawKind.Rect, cmds[0].Kind); // the widget first
        Assert.Equal(Overlay.SortingLayer, cmds[3].SortingLayer);
        Assert.Equal("fps 40", cmds[3].Text);
        // Stepping ends the frame the overlay calls belonged to, so the next drawing holds the
        // panel alone.
        ui.Host.Step();
        ui.Draw();
        Assert.Equal(1, ui.List.Count);
    }
}
