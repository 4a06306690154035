/*
 * Checks the line commands a LineRenderer issues: how many segments its points give, how width and
 * colour are shared out along the length, and which space the points are in. Each test sets up one
 * line, runs one frame and reads the commands in point order.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class LineRendererTests
{
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, false, 0)]
    [InlineData(2, false, 1)]
    [InlineData(2, true, 1)]
    [InlineData(3, false, 2)]
    [InlineData(3, true, 3)]
    [InlineData(12, true, 12)]
    public void Segments_follow_the_points_and_the_loop_flag(int points, bool loop, int segments)
    {
        // An open line has one segment fewer than its points. A loop adds a closing one only from
        // three points up, since with two it would retrace the first. With zero points the loop
        // below never runs, so nothing is divided by zero.
        var drawing = new Drawing();
        var line = Drawing.Object("line").AddComponent<LineRenderer>();
        line.loop = loop;
        for (int i = 0; i < points; i++)
            line.points.Add(new Vector2(MathF.Cos(i * MathF.Tau / points), MathF.Sin(i * MathF.Tau / points)) * 100);

        var commands = drawing.Frame();

        Assert.Equal(segments, commands.Length);
        Assert.Equal(segments, line.SegmentCount);
        if (loop && points > 2) Approx.Equal(line.points[0], commands[^1].B);
    }

    [Fact]
    public void Width_and_colour_run_from_start_to_end_by_length()
    {
        var drawing = new Drawing();
        var line = Drawing.Object("line").AddComponent<LineRenderer>();
        // 10 units, then 30: the middles are at 1/8 and 5/8 of the length.
        line.SetPositions([Vector2.Zero, new Vector2(10, 0), new Vector2(10, 30)]);
        line.startWidth = 2;
        line.endWidth = 10;
        line.startColor = Color.Red;
        line.endColor = Color.Blue;

        var c = drawing.Frame().ToArray();

        // Each segment takes the value at its middle: 2 + 8 × 1/8 = 3 and 2 + 8 × 5/8 = 7. The
        // colours blend by the same fractions, so the first is 7/8 red and 1/8 blue.
        Assert.Equal(3f, c[0].Width, 4);
        Assert.Equal(7f, c[1].Width, 4);
        Approx.Equal(new Color(0.875f, 0, 0.125f), c[0].Color);
        Approx.Equal(new Color(0.375f, 0, 0.625f), c[1].Color);
    }

    [Theory]
    [InlineData(false, 100, 10)]
    [InlineData(true, 10, 0)]
    public void Points_are_local_to_the_transform_unless_in_world_space(bool worldSpace, float x, float y)
    {
        var drawing = new Drawing();
        var line = Drawing.Object("line", new Vector2(100, 0), 90).AddComponent<LineRenderer>();
        line.worldSpace = worldSpace;
        line.SetPositions([Vector2.Zero, new Vector2(10, 0)]);

        var c = drawing.Frame()[0];

        // Turned by 90 degrees, the local end (10, 0) becomes (0, 10), and the object's position
        // moves it to (100, 10). In world space both are ignored.
        Approx.Equal(new Vector2(x, y), c.B);
    }
}
