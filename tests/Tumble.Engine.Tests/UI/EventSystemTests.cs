/*
 * Checks which object receives a pointer press, click or drag. Tests place overlapping graphics in
 * a `UiScene`, send taps or separate pointer events through the host, and compare the list of
 * names that the handlers wrote. Positions are canvas units from the centre, and pointer events
 * are handled in the host's `Step`, so the drag test steps after each move. Hits follow drawing
 * order: sorted canvases first, then later siblings.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

[Collection("Static")]
public class EventSystemTests
{
    /// <summary>
    /// Puts the button on an `Image`, which is the graphic that pointer hits land on; each click
    /// adds the button's name to the shared list.
    /// </summary>
    private static Button Button(UiScene ui, Transform parent, string name, List<string> clicks, Vector2 position, Vector2 size)
    {
        var b = ui.Widget<Image>(parent, name, position, size).GameObject.AddComponent<Button>();
        b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void The_later_sibling_takes_the_click()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        Button(ui, ui.Canvas.Transform, "Under", clicks, Vector2.Zero, new Vector2(200, 200));
        Button(ui, ui.Canvas.Transform, "Over", clicks, new Vector2(50, 0), new Vector2(200, 200));
        ui.Tap(0, 0);
        // "Under" covers x from -100 to 100 and "Over" from -50 to 150, so 0 lies in both and -90
        // in "Under" alone.
        ui.Tap(-90, 0);
        Assert.Equal(new[] { "Over", "Under" }, clicks);
    }

    [Fact]
    public void A_canvas_sorted_higher_wins_whatever_the_creation_order()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        // Created before "Low", so by hierarchy order alone it would lose the first tap.
        var top = UiScene.Rect(ui.Canvas.Transform, "TopCanvas", Vector2.Zero, new Vector2(1080, 1920));
        var c = top.GameObject.AddComponent<Canvas>();
        c.overrideSorting = true;
        c.sortingOrder = 5;
        Button(ui, top, "High", clicks, Vector2.Zero, new Vector2(200, 200));
        Button(ui, ui.Canvas.Transform, "Low", clicks, Vector2.Zero, new Vector2(200, 200));
        ui.Tap(0, 0);
        // The changed order must count for the very next tap, with nothing rebuilt by hand.
        c.sortingOrder = -5;
        ui.Tap(0, 0);
        Assert.Equal(new[] { "High", "Low" }, clicks);
    }

    /// <summary>
    /// The flag tells whether the button beneath should be clicked. Names must match the switch in
    /// the test exactly, since its default branch builds the text cover.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "opaque panel", false },
        { "panel that ignores hits", true },
        { "panel in a group that lets rays through", true },
        { "text (ignores hits by default)", true },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void What_lies_on_top_blocks_the_button_unless_it_ignores_hits(string blocker, bool clickExpected)
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        Button(ui, ui.Canvas.Transform, "Button", clicks, Vector2.Zero, new Vector2(200, 200));
        // Added after the button and as large as the reference canvas, so it lies over the tapped
        // point.
        var cover = UiScene.Rect(ui.Canvas.Transform, "Cover", Vector2.Zero, new Vector2(1080, 1920));
        switch (blocker)
        {
            case "opaque panel": cover.GameObject.AddComponent<Image>(); break;
            case "panel that ignores hits": cover.GameObject.AddComponent<Image>().raycastTarget = false; break;
            case "panel in a group that lets rays through":
                cover.GameObject.AddComponent<Image>();
                // The image itself still accepts hits here; it is the group that lets them pass.
                cover.GameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
                break;
            default: cover.GameObject.AddComponent<Text>().text = "over"; break;
        }
        ui.Tap(0, 0);
        Assert.Equal(clickExpected, clicks.Count == 1);
    }

    [Fact]
    public void A_hit_on_a_child_graphic_goes_up_to_the_button_and_masks_cut_hits()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var view = UiScene.Rect(ui.Canvas.Transform, "View", Vector2.Zero, new Vector2(200, 200));
        view.GameObject.AddComponent<Mask>();
        var b = Button(ui, view, "Button", clicks, Vector2.Zero, new Vector2(600, 100));
        // The icon is on top at the centre and has no click handler, so the first tap reaches the
        // button only by going up to its parent.
        ui.Widget<Image>(b.Transform, "Icon", Vector2.Zero, new Vector2(50, 50));
        ui.Tap(0, 0);
        // The button reaches x = 300 but the mask ends at 100, so this tap lands on the cut-off
        // part.
        ui.Tap(250, 0);
        Assert.Equal(new[] { "Button" }, clicks);
    }

    [Fact]
    public void Releasing_elsewhere_or_a_disabled_button_gives_no_click()
    {
        using var ui = new UiScene();
        var clicks = new List<string>();
        var b = Button(ui, ui.Canvas.Transform, "Button", clicks, Vector2.Zero, new Vector2(200, 200));
        ui.Host.PointerDown(ui.Screen(0, 0));
        // (400, 400) is outside the button, which ends at 100, so press and release do not meet on
        // the same object.
        ui.Host.PointerUp(ui.Screen(400, 400));
        ui.Host.Step();
        b.interactable = false;
        ui.Tap(0, 0);
        b.interactable = true;
        // The button is interactable again by now, so only the group above it can stop this tap.
        ui.Canvas.GameObject.AddComponent<CanvasGroup>().interactable = false;
        ui.Tap(0, 0);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_drag_goes_to_the_drag_handler_and_cancels_the_press_below_it()
    {
        using var ui = new UiScene();
        var log = new List<string>();
        var area = ui.Widget<Image>(ui.Canvas.Transform, "Area", Vector2.Zero, new Vector2(600, 600));
        var recorder = area.GameObject.AddComponent<DragRecorder>();
        recorder.Log = log;
        // Shares its log with the recorder, so a click that was not cancelled would appear as
        // "Button" among the drag events.
        var b = Button(ui, area.Transform, "Button", log, Vector2.Zero, new Vector2(200, 200));
        ui.Host.PointerDown(ui.Screen(0, 0));
        ui.Host.Step();
        ui.Host.PointerMove(ui.Screen(0, 10)); // 5 px: under the threshold
        ui.Host.Step();
        // 60 units are 30 pixels from the press, enough to start the drag.
        ui.Host.PointerMove(ui.Screen(0, 60));
        ui.Host.Step();
        ui.Host.PointerUp(ui.Screen(0, 60));
        ui.Host.Step();
        Assert.Equal(new[] { "init", "begin", "drag", "end" }, log);
        // The pointer is released while still over the button, so only the cancelled press
        // explains that there is no click and no pressed state left.
        Assert.Equal(SelectionState.Normal, b.currentSelectionState);
    }

    private sealed class DragRecorder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Replaced by the test with its own list, so that drag events and button clicks are
        /// recorded in one order.
        /// </summary>
        public List<string> Log = new();
        public void OnInitializePotentialDrag(PointerEventData e) => Log.Add("init");
        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");
        public void OnDrag(PointerEventData e) => Log.Add("drag");
        public void OnEndDrag(PointerEventData e) => Log.Add("end");
    }
}
