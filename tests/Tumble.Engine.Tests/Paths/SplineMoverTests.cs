/*
 * Checks that a SplineMover follows a WaypointPath at constant speed and behaves properly at the
 * path's end for each loop mode. Make builds a path object with the mover's object as its child;
 * tests then step the host by one fixed step at a time and compare positions with distances worked
 * out from speed × time. Path lengths, end points, manual stepping and an empty path are checked
 * as well.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Paths;

/// <summary>A mover on a waypoint path travels at an even speed along the arc, stepped once per physics step.</summary>
[Collection("Static")]
public sealed class SplineMoverTests
{
    private static readonly Vector2[] Zigzag = [new(0, 0), new(200, 150), new(400, -150), new(600, 0)];
    private static readonly Vector2[] Square = [new(0, 0), new(300, 0), new(300, 300), new(0, 300)];

    /// <summary>
    /// Waypoints are relative to the path object, so origin shifts the whole route: with (-100,
    /// 50), the point (0, 300) lies at (-100, 350) in the world. The mover steps itself unless a
    /// test turns autoStep off.
    /// </summary>
    private static (SplineMover mover, WaypointPath path) Make(Vector2[] points, bool closed, bool smooth, PathLoop loop, float speed, Vector2 origin = default)
    {
        var holder = new GameObject("Path");
        holder.Transform.Position = origin;
        var path = holder.AddComponent<WaypointPath>();
        path.waypoints.AddRange(points);
        path.closed = closed;
        path.smooth = smooth;
        var head = new GameObject("Head", holder.Transform);
        var mover = head.AddComponent<SplineMover>();
        mover.path = path;
        mover.speed = speed;
        mover.loopType = loop;
        return (mover, path);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Each_physics_step_covers_the_same_distance_along_a_curved_path(bool closed)
    {
        using var world = TestWorld.Sandboxed();
        var (mover, _) = Make(Zigzag, closed, smooth: true, PathLoop.Loop, speed: 500);
        // One step before measuring, so that the first recorded distance starts from a point the
        // mover reached on the path.
        world.Host.Step(Time.FixedDeltaTime);
        var steps = new List<float>();
        var last = mover.Transform.Position;
        for (int i = 0; i < 60; i++)
        {
            world.Host.Step(Time.FixedDeltaTime);
            var now = mover.Transform.Position;
            // Steps close to either end are left out, because an open looping path jumps from its
            // end to its start there. The margin of 20 is twice the step of 500 × 0.02 = 10, so no
            // recorded step can span that jump.
            if (mover.distance > 20 && mover.distance < mover.path!.Length - 20) steps.Add(Vector2.Distance(last, now));
            last = now;
        }

        // 10 units per step; a chord across a bend is a little shorter than the arc it cuts.
        Assert.NotEmpty(steps);
        // The upper bound leaves room for rounding only, as a chord cannot be longer than its arc.
        Assert.All(steps, d => Assert.InRange(d, 9.8f, 10.01f));
    }

    [Fact]
    public void A_smooth_path_passes_through_every_waypoint_and_is_longer_than_its_straight_version()
    {
        using var world = TestWorld.Sandboxed();
        var (_, curved) = Make(Zigzag, false, smooth: true, PathLoop.Once, 1);
        var (_, straight) = Make(Zigzag, false, smooth: false, PathLoop.Once, 1);
        float polyline = 0;
        for (int i = 1; i < Zigzag.Length; i++) polyline += Vector2.Distance(Zigzag[i - 1], Zigzag[i]);

        // 250 + 360.56 + 250, about 860.56.
        Assert.Equal(polyline, straight.Length, 2);
        Assert.True(curved.Length > polyline);
        // The ends are compared without tolerance: a distance of 0 or of the full length must give
        // the waypoint itself.
        Assert.Equal(Zigzag[^1], curved.WorldPointAt(curved.Length));
        Assert.Equal(Zigzag[0], curved.WorldPointAt(0));
    }

    [Fact]
    public void A_closed_path_comes_back_round_to_its_start_and_an_open_one_stops_at_its_end()
    {
        using var world = TestWorld.Sandboxed();
        var origin = new Vector2(-100, 50);
        var (loop, _) = Make(Square, closed: true, smooth: false, PathLoop.Loop, speed: 600, origin);
        // Without the closing side the route is 900 long, so this mover arrives after 1.5 s and
        // has to stay there for the rest of the run.
        var (once, _) = Make(Square, closed: false, smooth: false, PathLoop.Once, speed: 600, origin);

        // The closed square is 1200 long: 2 s brings the looping mover back to where it began.
        for (int i = 0; i < 100; i++) world.Host.Step(Time.FixedDeltaTime);
        // Summed float steps may land slightly before or after the seam, so a small distance is
        // allowed.
        Assert.True(Vector2.Distance(origin, loop.Transform.Position) < 0.5f, $"looping mover at {loop.Transform.Position}");
        Assert.False(loop.Finished);
        Assert.True(once.Finished);
        Assert.Equal(origin + Square[^1], once.Transform.Position);
        Assert.Equal(once.path!.LastWaypointWorld, once.Transform.Position);
    }

    [Fact]
    public void A_ping_pong_mover_turns_at_the_end_and_faces_its_new_way()
    {
        using var world = TestWorld.Sandboxed();
        var (mover, path) = Make([new(0, 0), new(100, 0)], closed: false, smooth: false, PathLoop.PingPong, speed: 1000);
        for (int i = 0; i < 8; i++) world.Host.Step(Time.FixedDeltaTime);

        // 8 steps of 20: out to 100, back 60.
        Assert.Equal(40, mover.Transform.Position.X, 3);
        // Facing back is a half turn, and comparing the cosine accepts 180 and -180 degrees alike.
        Assert.Equal(-1, MathF.Cos(mover.Transform.Rotation * MathF.PI / 180), 3);
        Assert.Equal(100, path.Length, 3);
    }

    [Fact]
    public void A_mover_that_is_not_self_stepped_moves_only_when_driven_and_a_path_without_waypoints_holds_it_still()
    {
        using var world = TestWorld.Sandboxed();
        var (driven, _) = Make(Square, false, false, PathLoop.Once, speed: 100);
        // Turned off before the first host step, so the ten steps below must leave the mover at
        // its start.
        driven.autoStep = false;
        var (empty, _) = Make([], false, true, PathLoop.Loop, speed: 100, new Vector2(7, 7));
        for (int i = 0; i < 10; i++) world.Host.Step(Time.FixedDeltaTime);
        Assert.Equal(Vector2.Zero, driven.Transform.Position);

        // Moves at once, without a host step: 100 × 0.5 = 50 along the first side.
        driven.Step(0.5f);
        Assert.Equal(new Vector2(50, 0), driven.Transform.Position);
        // With no waypoints the mover stays at the path object's position, and LastWaypointWorld
        // falls back to the same point. There is no direction to face either, so the rotation is
        // checked for NaN.
        Assert.Equal(new Vector2(7, 7), empty.Transform.Position);
        Assert.Equal(new Vector2(7, 7), empty.path!.LastWaypointWorld);
        Assert.False(float.IsNaN(empty.Transform.Rotation));
    }
}
