/*
 * Checks the world-wide text scale in two ways: its effect on a wrapped label, and the range of
 * values it accepts. The first test draws the same label before and after changing the scale and
 * compares line height, line count and drawn size. The second only writes the scale and reads it
 * back.
 */
using System.Numerics;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Engine.Tests.UI;

/// <summary>The player's text size: every text is laid out and drawn larger, so it wraps sooner inside its box.</summary>
[Collection("Static")]
public class TextScaleTests
{
    [Fact]
    public void A_larger_text_scale_draws_every_text_larger_and_wraps_it_sooner()
    {
        using var ui = new UiScene();
        var text = ui.Widget<Text>(ui.Canvas.Transform, "Label", Vector2.Zero, new Vector2(420, 400));
        text.fontSize = 40;
        text.text = "one two three four five six seven eight nine ten";
        ui.Draw();
        int plainLines = text.Lines.Count;
        float plainHeight = text.LineHeight;
        float plainDrawn = DrawnSizes(ui).Max();

        // No frame is stepped between the change and the next drawing, so drawing alone has to lay
        // the text out again.
        World.Current.TextScale = 1.3f;
        ui.List.Clear();
        ui.Draw();

        Assert.Equal(plainHeight * 1.3f, text.LineHeight, 3);
        Assert.True(text.Lines.Count > plainLines, $"{text.Lines.Count} lines at 130 %, {plainLines} at 100 %");
        Assert.Equal(plainDrawn * 1.3f, DrawnSizes(ui).Max(), 3);
    }

    /// <summary>
    /// Values that are not finite fall back to 1, while finite ones are held between 0.5 and 2: 10
    /// reads back as 2, and 0 as 0.5.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(10f, 2f)]
    [InlineData(0f, 0.5f)]
    public void An_unusable_text_scale_is_refused_for_a_readable_one(float asked, float expected)
    {
        using var ui = new UiScene();
        World.Current.TextScale = asked;
        Assert.Equal(expected, World.Current.TextScale);
    }

    /// <summary>
    /// In a text command Width holds the size of the type in screen pixels, not the length of the
    /// line: size 40 on the half-scale canvas gives 20, and 26 at 1.3.
    /// </summary>
    private static IEnumerable<float> DrawnSizes(UiScene ui) =>
        ui.List.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Width);
}
