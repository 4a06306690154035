using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>
/// A fast body meeting a shape moves on the same way whichever of the two the physics world happened to pair
/// first: which one that is follows the order the shapes were made in (and what was made and removed before), so
/// a run played again on a world with another history must still follow its path to the last bit.
/// </summary>
[Collection("Static")]
public class PairOrderTests
{
    /// <summary>Rotations whose sine and cosine a float cannot hold exactly (a piece turned over) and one it can.</summary>
    [Theory]
    [InlineData(180f)]
    [InlineData(90f)]
    [InlineData(0f)]
    public void A_flyer_stopped_by_a_turned_piece_moves_on_the_same_whichever_was_made_first(float rotation)
    {
        var pieceFirst = Fly(rotation, pieceFirst: true);
        var flyerFirst = Fly(rotation, pieceFirst: false);
        for (int i = 0; i < pieceFirst.Count; i++)
            Assert.True(pieceFirst[i] == flyerFirst[i], $"step {i}: {pieceFirst[i]} (piece made first) vs {flyerFirst[i]} (flyer made first)");
    }

    /// <summary>A flyer shot up at the avatar's jump speed into a ceiling; its place and velocity after every step.</summary>
    private static List<(Vector2 Position, Vector2 Velocity)> Fly(float rotation, bool pieceFirst)
    {
        using var scene = new PhysicsScene();
        Rigidbody? flyer = null;
        if (!pieceFirst) flyer = PhysicsScene.Flyer("Flyer", new Vector2(152, 200), new Vector2(0, 8000));
        // Turned by a quarter, the piece is made square so that it is the same ceiling at every rotation.
        var size = rotation % 180 == 0 ? new Vector2(560, 16) : new Vector2(16, 560);
        var piece = PhysicsScene.StaticBox("Ceiling", new Vector2(0, 460), size);
        piece.Transform.Rotation = rotation;
        flyer ??= PhysicsScene.Flyer("Flyer", new Vector2(152, 200), new Vector2(0, 8000));
        var seen = new List<(Vector2, Vector2)>();
        for (int i = 0; i < 6; i++)
        {
            scene.Steps(1);
            seen.Add((flyer.Transform.Position, flyer.Velocity));
        }
        Assert.True(flyer.Transform.Position.Y < 460, "the flyer passed the ceiling");
        return seen;
    }

    /// <summary>
    /// The avatar's case: it ends a step with its centre on a turned line (sent there by a gate, while the line was
    /// a trigger) and the line turns solid. Both of its faces are as deep, so the solver's normal comes from whichever
    /// shape the pair names first; in a world that held other shapes before, the line's proxy id can be the higher
    /// one, and the same flyer was stopped on the line there and flew through it in a new world.
    /// </summary>
    [Theory]
    [InlineData(180f)]
    [InlineData(0f)]
    public void A_flyer_caught_halfway_into_a_line_moves_on_as_in_a_new_world(float rotation)
    {
        var fresh = Halfway(rotation, used: false);
        var used = Halfway(rotation, used: true);
        Assert.Equal(fresh, used);
    }

    /// <summary>Two lines met in the same step: their begins reach the flyer in the same order whatever the world held.</summary>
    [Fact]
    public void Two_lines_met_in_one_step_begin_in_the_same_order_as_in_a_new_world()
    {
        Assert.Equal(BothLines(used: false), BothLines(used: true));
    }

    private static List<(Vector2 Position, Vector2 Velocity)> Halfway(float rotation, bool used)
    {
        using var scene = new PhysicsScene();
        if (used) HoldAndDrop(scene);
        var line = PhysicsScene.StaticBox("Line", new Vector2(0, -60), new Vector2(560, 16));
        line.Transform.Rotation = rotation;
        var flyer = PhysicsScene.Flyer("Flyer", new Vector2(200, -60), new Vector2(0, -8000));
        var seen = new List<(Vector2, Vector2)>();
        for (int i = 0; i < 4; i++)
        {
            scene.Steps(1);
            seen.Add((flyer.Transform.Position, flyer.Velocity));
        }
        return seen;
    }

    private static List<string> BothLines(bool used)
    {
        using var scene = new PhysicsScene();
        if (used) HoldAndDrop(scene);
        // A floor and a wall meeting in a corner, the flyer set down in the corner touching both: both pairs are
        // made and touch in its first step.
        PhysicsScene.StaticBox("Floor", new Vector2(0, -100), new Vector2(600, 16));
        PhysicsScene.StaticBox("Wall", new Vector2(200, 100), new Vector2(16, 400));
        var flyer = PhysicsScene.Flyer("Flyer", new Vector2(142, -42), new Vector2(100, -100));
        var events = EventRecorder.On(flyer.GameObject);
        scene.Steps(6);
        Assert.Equal(2, events.Events.Count);
        return events.Events;
    }

    /// <summary>
    /// A world's history: shapes made, stepped and removed first one then the other, which leaves the pair tree's free
    /// slots in an order that hands the next shapes proxy ids the other way round from a new world's.
    /// </summary>
    private static void HoldAndDrop(PhysicsScene scene)
    {
        var first = PhysicsScene.StaticBox("Before1", new Vector2(-2000, 0), new Vector2(50, 50));
        var second = PhysicsScene.StaticBox("Before2", new Vector2(2000, 0), new Vector2(50, 50));
        scene.Steps(1);
        EngineObject.Destroy(first);
        scene.Steps(1);
        EngineObject.Destroy(second);
        scene.Steps(1);
    }
}
