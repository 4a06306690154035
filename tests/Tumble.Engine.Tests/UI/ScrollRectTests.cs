/*
 * Drives a scroll view through simulated pointer input and checks where its content ends up. Build
 * lays out the scene and returns it with one frame already run; Drag then presses, moves and
 * optionally releases, one frame per pointer event. Positions are read in canvas units from the
 * content's AnchoredPosition.Y, which is 0 at the top of the list and 800 at its end. A test
 * disposes the scene it was given, and that also fails it if the engine logged an undeclared
 * error.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

/// <summary>
/// A 400 × 400 view over a 400 × 1200 list whose top starts at the view's top: 800 units can scroll, and one
/// screen pixel is two canvas units.
/// </summary>
[Collection("Static")]
public class ScrollRectTests
{
    private static (UiScene ui, ScrollRect scroll, RectTransform content) Build(MovementType movement = MovementType.Elastic)
    {
        var ui = new UiScene();
        var view = UiScene.Rect(ui.Canvas.Transform, "Scroll", Vector2.Zero, new Vector2(400, 400));
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<Mask>();
        var content = UiScene.Rect(view, "Content", Vector2.Zero, new Vector2(400, 1200));
        // With anchors and pivot at the top centre, AnchoredPosition.Y is the distance scrolled: 0
        // shows the top of the list, and 1200 - 400 = 800 its end.
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.AnchoredPosition = Vector2.Zero;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.content = content;
        scroll.horizontal = false;
        scroll.movementType = movement;
        ui.Host.Step();
        return (ui, scroll, content);
    }

    /// <summary>
    /// Heights are canvas units around the view's centre, so a press must start between -200 and
    /// 200 to land on the view; the moves may leave it. Each move covers an equal share of the way,
    /// so fewer steps mean a faster drag. With release false the pointer stays down and the caller
    /// has to lift it.
    /// </summary>
    private static void Drag(UiScene ui, float fromY, float toY, int steps, bool release = true)
    {
        ui.Host.PointerDown(ui.Screen(0, fromY));
        // The press gets a frame of its own, so the moves that follow are seen as a drag that
        // began at fromY.
        ui.Host.Step();
        for (int i = 1; i <= steps; i++)
        {
            ui.Host.PointerMove(ui.Screen(0, fromY + (toY - fromY) * i / steps));
            ui.Host.Step();
        }
        if (!release) return;
        ui.Host.PointerUp(ui.Screen(0, toY));
        ui.Host.Step();
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_the_normalised_position_follows()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        // Without inertia nothing moves after the release, so the position can be compared
        // exactly, again ten frames later.
        scroll.inertia = false;
        Assert.Equal(1, scroll.verticalNormalizedPosition, 3);
        Drag(ui, -100, 300, 8);
        Assert.Equal(400, content.AnchoredPosition.Y, 1);
        // 400 of the 800 units are scrolled, and the normalised position counts from the bottom: 1
        // - 400 / 800 = 0.5.
        Assert.Equal(0.5f, scroll.verticalNormalizedPosition, 3);
        ui.Host.StepFrames(10);
        Assert.Equal(400, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_flick_coasts_on_after_release_and_slows_to_a_stop()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        // 200 units in four frames, 50 a frame, leaves the content moving when the pointer lifts.
        Drag(ui, -150, 50, 4);
        float atRelease = content.AnchoredPosition.Y;
        Assert.True(scroll.velocity.Y > 100, "speed at release " + scroll.velocity.Y);
        ui.Host.StepFrames(10);
        float later = content.AnchoredPosition.Y;
        Assert.True(later > atRelease + 20, $"coasted from {atRelease} to {later}");
        ui.Host.RunFor(6);
        // The speed has to reach exactly zero, not just become small, or the view would creep on
        // for ever.
        Assert.Equal(0, scroll.velocity.Y);
        Assert.InRange(content.AnchoredPosition.Y, 0, 800.01f);
    }

    [Fact]
    public void Past_the_edge_an_elastic_view_gives_less_than_the_pointer_and_springs_back()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        // Pulling down at the top of the list asks for Y = -200. The pointer is kept down so that
        // the stretch can be read before the spring takes over.
        Drag(ui, 0, -200, 4, release: false);
        float stretched = content.AnchoredPosition.Y;
        Assert.InRange(stretched, -200, -20);
        ui.Host.PointerUp(ui.Screen(0, -200));
        ui.Host.Step();
        ui.Host.RunFor(1);
        Assert.Equal(0, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.velocity);
    }

    [Fact]
    public void A_clamped_view_never_leaves_its_bounds()
    {
        var (ui, _, content) = Build(MovementType.Clamped);
        using var __ = ui;
        Drag(ui, 0, -200, 4);
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        // 380 units in two frames is the hardest flick the view's height allows; the three seconds
        // after it let the coasting run against the lower bound.
        Drag(ui, -190, 190, 2);
        ui.Host.RunFor(3);
        Assert.InRange(content.AnchoredPosition.Y, 0, 800.001f);
    }

    /// <summary>
    /// The expected place is (1 - normalised) × 800, for example 0.75 × 800 = 600 for 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    [InlineData(1f, 0f)]
    public void Setting_the_normalised_position_places_the_content(float normalised, float anchoredY)
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        var seen = new List<Vector2>();
        scroll.onValueChanged.AddListener(seen.Add);
        scroll.verticalNormalizedPosition = normalised;
        Assert.Equal(anchoredY, content.AnchoredPosition.Y, 2);
        Assert.Equal(normalised, scroll.verticalNormalizedPosition, 3);
        // The frames in between show that the view's own update leaves a position set from code
        // where it is.
        ui.Host.StepFrames(5);
        Assert.Equal(anchoredY, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void A_list_scrolls_in_a_paused_game()
    {
        var (ui, scroll, content) = Build();
        using var _ = ui;
        scroll.inertia = false;
        // Scaled time now stands still, so the drag only works if the view does not depend on it.
        Time.TimeScale = 0;
        Drag(ui, -100, 100, 4);
        Assert.Equal(200, content.AnchoredPosition.Y, 1);
    }
}
