/*
 * Drives a `Dropdown` with simulated taps, from opening its list to choosing or dismissing. `Make`
 * builds the control, plus a button beneath the area where the list opens, and returns one list
 * that records both chosen indices and stray clicks. Tap positions are canvas units from the
 * centre.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

[Collection("Static")]
public class DropdownTests
{
    private static (Dropdown dropdown, List<int> chosen) Make(UiScene ui)
    {
        var dropdown = ui.Widget<Dropdown>(ui.Canvas.Transform, "Type", new Vector2(0, 300), new Vector2(300, 60));
        dropdown.GameObject.AddComponent<Image>();
        dropdown.captionText = ui.Widget<Text>(dropdown.Transform, "Label", Vector2.Zero, new Vector2(300, 60));
        dropdown.AddOptions(["All", "Inf", "War", "Err"]);
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        // A button under where the list opens: the open list must take the click, not it.
        var below = ui.Widget<Button>(ui.Canvas.Transform, "Below", new Vector2(0, 0), new Vector2(600, 300));
        below.GameObject.AddComponent<Image>();
        // -1 is no valid option index, so a click that falls through the list shows up in
        // `chosen`.
        below.onClick.AddListener(() => chosen.Add(-1));
        ui.Host.Step();
        return (dropdown, chosen);
    }

    [Fact]
    public void A_click_opens_the_options_above_what_lies_below_and_a_click_on_one_chooses_it_and_closes_the_list()
    {
        using var ui = new UiScene();
        var (dropdown, chosen) = Make(ui);
        Assert.Equal("All", dropdown.captionText!.text);

        ui.Tap(0, 300);
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(4, dropdown.ItemObjects.Count);
        var war = dropdown.ItemObjects[2].RectTransform!;
        // The item's centre is converted from its own space, so the test does not depend on the
        // list's layout.
        ui.Host.Tap(war.TransformPoint(war.Rect.Center));
        ui.Host.Step();

        Assert.Equal([2], chosen);
        Assert.Equal("War", dropdown.captionText.text);
        // One more frame runs before the list object must be gone.
        ui.Host.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.False(dropdown.Transform.Find("Dropdown List").IsAlive());
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void A_press_outside_closes_the_list_without_a_choice_and_a_set_value_is_kept_in_range()
    {
        using var ui = new UiScene();
        var (dropdown, chosen) = Make(ui);
        ui.Tap(0, 300);
        // Far below the dropdown and the button, which ends at y = -150, so the press hits
        // neither.
        ui.Tap(0, -700);
        Assert.False(dropdown.IsExpanded);
        Assert.Empty(chosen);

        dropdown.value = 9;
        // Four options make 3 the last index, and 9 is clamped to it.
        Assert.Equal(3, dropdown.value);
        dropdown.SetValueWithoutNotify(1);
        // The listener hears the clamped 3 and not the silent change to 1, although the caption
        // follows that one too.
        Assert.Equal([3], chosen);
        Assert.Equal("Inf", dropdown.captionText!.text);
    }
}
