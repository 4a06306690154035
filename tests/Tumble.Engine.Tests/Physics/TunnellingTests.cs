using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>Fast bodies against thin things: nothing solid is passed through, and no trigger is crossed unheard.</summary>
[Collection("Static")]
public class TunnellingTests
{
    private const float WallX = 1000;

    public static TheoryData<float, float> SpeedsAndWalls()
    {
        var data = new TheoryData<float, float>();
        foreach (var speed in new[] { 400f, 2000f, 8000f, 10_000f })
            foreach (var thickness in new[] { 4f, 16f, 64f, 0f }) // 0: an edge (a line with no inside)
                data.Add(speed, thickness);
        return data;
    }

    [Theory]
    [MemberData(nameof(SpeedsAndWalls))]
    public void A_fast_body_never_passes_a_wall_or_a_line(float speed, float thickness)
    {
        using var scene = new PhysicsScene();
        var wall = thickness > 0
            ? PhysicsScene.StaticBox("Wall", new Vector2(WallX + thickness / 2, 0), new Vector2(thickness, 2000))
            : PhysicsScene.StaticEdge("Wall", new Vector2(WallX, -1000), new Vector2(WallX, 1000));
        var wallEvents = EventRecorder.On(wall);
        var body = PhysicsScene.Flyer("Body", new Vector2(0, 0), new Vector2(speed, 0));

        // Long enough to reach the wall at the slowest speed and then press on it for a while.
        int steps = (int)MathF.Ceiling(WallX / speed / Time.FixedDeltaTime) + 20;
        for (int i = 0; i < steps; i++)
        {
            scene.Steps(1);
            // The body's right side (50 from its centre) stays on the near side of the wall, give or take the
            // solver's contact slop.
            Assert.True(body.Transform.Position.X + 50 <= WallX + 1, $"step {i}: body at {body.Transform.Position.X}");
            // Keep pushing, as an avatar that is never stopped by the game would.
            body.Velocity = new Vector2(speed, 0);
        }
        Assert.Equal(["contact-begin Body"], wallEvents.Events);
    }

    [Theory]
    [InlineData(400f)]
    [InlineData(2000f)]
    [InlineData(8000f)]
    [InlineData(10_000f)]
    public void A_thin_trigger_is_entered_and_left_once_at_any_speed(float speed)
    {
        using var scene = new PhysicsScene();
        var star = PhysicsScene.StaticBox("Star", new Vector2(WallX, 0), new Vector2(20, 200), trigger: true);
        var starEvents = EventRecorder.On(star);
        // Start where the steps fall just short of the trigger and then just beyond it, when the travel per step
        // allows that: the overlap is never seen at the end of a step.
        float travel = speed * Time.FixedDeltaTime;
        float justShort = WallX - 10 - 50 - 5; // clear of the shapes' skins (1 unit each)
        var body = PhysicsScene.Flyer("Body", new Vector2(justShort - travel * MathF.Ceiling(800 / travel), 0), new Vector2(speed, 0));
        var bodyEvents = EventRecorder.On(body.GameObject);

        int steps = (int)MathF.Ceiling(2 * WallX / speed / Time.FixedDeltaTime) + 5;
        scene.Steps(steps);

        Assert.True(body.Transform.Position.X > WallX + 100, "the body flew on through the trigger");
        Assert.Equal(["trigger-enter Body", "trigger-exit Body"], starEvents.Events);
        Assert.Equal(["trigger-enter Star", "trigger-exit Star"], bodyEvents.Events);
    }

    [Fact]
    public void A_trigger_edge_crossed_between_two_steps_is_reported()
    {
        using var scene = new PhysicsScene();
        var gate = PhysicsScene.StaticEdge("Gate", new Vector2(WallX, -300), new Vector2(WallX, 300), trigger: true);
        var gateEvents = EventRecorder.On(gate);
        PhysicsScene.Flyer("Body", new Vector2(0, 0), new Vector2(8000, 0), size: 20);

        scene.Steps(20);

        Assert.Equal(["trigger-enter Body", "trigger-exit Body"], gateEvents.Events);
    }
}
