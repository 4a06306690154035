/*
 * Checks how a vertical stack places its rows, first on a direct call to Arrange and then on its
 * own during a frame after a row is switched off. The rows' rectangles are compared in the list's
 * coordinates, whose origin is the centre of the 600 × 1000 list, so its top edge is y = 500 and
 * its left edge x = -300.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

[Collection("Static")]
public sealed class VerticalStackTests
{
    [Fact]
    public void Rows_stand_top_down_in_child_order_full_width_and_a_row_switched_off_leaves_no_gap()
    {
        using var ui = new UiScene();
        var list = UiScene.Rect(ui.Canvas.Transform, "List", Vector2.Zero, new Vector2(600, 1000));
        // The odd offset and the differing widths must all be overwritten by the stack; only the
        // heights count.
        var a = UiScene.Rect(list, "A", new Vector2(33, 44), new Vector2(100, 160));
        var b = UiScene.Rect(list, "B", Vector2.Zero, new Vector2(50, 80));
        var c = UiScene.Rect(list, "C", Vector2.Zero, new Vector2(70, 110));
        var stack = list.GameObject.AddComponent<VerticalStack>();
        stack.spacing = 30;
        stack.Arrange();
        // Rows are as wide as the list and keep their own heights.
        Assert.Equal(new RectF(-300, 340, 600, 160), Bounds(list, a));
        // A fills 500 down to 340, the gap of 30 puts B's top at 310, and its height of 80 gives a
        // lower edge of 230. C follows in the same way: 230 - 30 - 110 = 90.
        Assert.Equal(new RectF(-300, 230, 600, 80), Bounds(list, b));
        Assert.Equal(new RectF(-300, 90, 600, 110), Bounds(list, c));
        Assert.Equal(160 + 30 + 80 + 30 + 110, stack.ContentHeight);
        b.GameObject.SetActive(false);
        // Arrange is not called again: the stack has to notice the missing row during the frame. C
        // then moves up to 340 - 30 - 110 = 200, and only one gap is counted.
        ui.Host.Step();
        Assert.Equal(new RectF(-300, 200, 600, 110), Bounds(list, c));
        Assert.Equal(160 + 30 + 110, stack.ContentHeight);
    }

    /// <summary>A row's rectangle in the list's own coordinates.</summary>
    private static RectF Bounds(RectTransform list, RectTransform row)
    {
        // Both corners go through world space, which takes the canvas scale out again. Rounding
        // removes the float error left by the two conversions, so the rectangles can be compared
        // exactly.
        var r = row.Rect;
        var min = list.InverseTransformPoint(row.TransformPoint(r.Min));
        var max = list.InverseTransformPoint(row.TransformPoint(r.Max));
        return new RectF(MathF.Round(min.X), MathF.Round(min.Y), MathF.Round(max.X - min.X), MathF.Round(max.Y - min.Y));
    }
}
