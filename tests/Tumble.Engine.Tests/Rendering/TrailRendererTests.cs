/*
 * Checks how a TrailRenderer records points behind a moving object and joins neighbouring points
 * into segments, oldest first. Make builds the scene, and the tests step it with Drawing.Frames
 * and look at the commands of the last frame. A frame lasts 0.025 s, so 0.5 s of trail holds 20
 * points and 19 segments. Time.TimeScale is static, and xUnit does not run classes of one
 * collection in parallel.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

/// <summary>A trail on an object moving 10 units a frame (400 units/s at 40 frames/s), keeping 0.5 s of points.</summary>
[Collection("Static")]
public sealed class TrailRendererTests
{
    private static (Drawing Drawing, TrailRenderer Trail, Mover Mover) Make()
    {
        var drawing = new Drawing();
        var go = Drawing.Object("avatar");
        var mover = go.AddComponent<Mover>();
        mover.velocity = new Vector2(400, 0);
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = 0.5f;
        trail.startWidth = 10;
        trail.endWidth = 0;
        trail.startColor = Color.White;
        trail.endColor = Color.White.WithAlpha(0);
        return (drawing, trail, mover);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    [InlineData(19, 18)]
    [InlineData(20, 19)]
    [InlineData(100, 19)]
    public void The_trail_grows_to_its_time_and_no_further(int frames, int segments)
    {
        var (drawing, trail, _) = Make();

        var commands = drawing.Frames(frames);

        Assert.Equal(segments, commands.Length);
        Assert.Equal(Math.Min(frames, 20), trail.PointCount);
        // The last segment ends on the object, 10 units further for each frame. The tolerance
        // takes up the rounding summed over as many as 100 moves.
        if (segments > 0) Approx.Equal(new Vector2(frames * 10, 0), commands[^1].B, 1e-2f);
    }

    [Fact]
    public void Older_segments_are_thinner_and_fainter()
    {
        var (drawing, _, _) = Make();

        var c = drawing.Frames(100).ToArray();

        for (int i = 1; i < c.Length; i++)
        {
            Assert.True(c[i].Color.A > c[i - 1].Color.A);
            Assert.True(c[i].Width > c[i - 1].Width);
        }
        // Middles of the newest and oldest segments are 0.0125 s and 0.4625 s old.
        Assert.Equal(0.975f, c[^1].Color.A, 3);
        // Fading is linear in age: 1 - 0.4625 / 0.5 = 0.075.
        Assert.Equal(0.075f, c[0].Color.A, 3);
        Assert.Equal(9.75f, c[^1].Width, 2);
    }

    [Fact]
    public void A_trail_that_stops_shrinks_away_and_a_paused_game_freezes_it()
    {
        var (drawing, trail, mover) = Make();
        drawing.Frames(30);

        Time.TimeScale = 0;
        // These 100 frames are 2.5 s of real time, five times the trail's life, yet no point may
        // expire.
        Assert.Equal(19, drawing.Frames(100).Length);

        Time.TimeScale = 1;
        mover.velocity = Vector2.Zero;
        Assert.InRange(drawing.Frames(10).Length, 1, 18);
        // In all 21 frames, or 0.525 s, have passed since the stop, so the points left while
        // moving are too old. The single point that remains cannot form a segment.
        Assert.Equal(0, drawing.Frames(11).Length);
        Assert.Equal(1, trail.PointCount);
    }

    [Fact]
    public void Clear_drops_every_point_so_no_segment_spans_a_teleport()
    {
        var (drawing, trail, _) = Make();
        drawing.Frames(10);

        trail.Transform.Position = new Vector2(5000, 5000);
        trail.Clear();
        var commands = drawing.Frames(2);

        Assert.Equal(1, commands.Length);
        // Points from before the jump lie near x = 100 or below, so a segment reaching back to
        // them would fail this check.
        Assert.True(commands[0].A.X > 4000 && commands[0].B.X > 4000);
    }

    [Fact]
    public void Small_moves_keep_the_trail_attached_to_the_object()
    {
        var (drawing, trail, mover) = Make();
        // At 10 units a frame, positions 20 and 30 are too close to the point at 10; 40 is 30
        // units away and becomes the next point.
        trail.minVertexDistance = 25;

        var commands = drawing.Frames(4);

        // Points at 10 and 40; the object is at 40 now: one segment, ending on the object.
        Assert.Equal(2, trail.PointCount);
        Assert.Equal(1, commands.Length);
        // The object is now at 50, only 10 past the last point, so a further segment has to bridge
        // the gap from 40 to the object.
        drawing.Frame();
        var c = drawing.List.Commands;
        Assert.Equal(2, c.Length);
        Approx.Equal(new Vector2(50, 0), c[^1].B);
        Assert.Equal(mover.Transform.Position, c[^1].B);
    }
}
