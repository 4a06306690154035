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
}
