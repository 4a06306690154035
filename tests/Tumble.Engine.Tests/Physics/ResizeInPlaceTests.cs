using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>A box resized every step (a beam) keeps its fixture: no allocation, and what it grows over is told.</summary>
[Collection("Static")]
public class ResizeInPlaceTests
{
    [Fact]
    public void A_trigger_box_grown_and_shrunk_every_step_reports_what_it_reaches_and_allocates_nothing()
    {
        var scene = new PhysicsScene();
        var target = PhysicsScene.Flyer("Avatar", new Vector2(300, 0), Vector2.Zero, 50);
        var beam = PhysicsScene.StaticBox("Beam", Vector2.Zero, new Vector2(1, 10), trigger: true);
        var box = beam.GetComponent<BoxCollider>()!;
        var seen = EventRecorder.On(beam);
        scene.Steps(2);

        void Grow(float length)
        {
            box.Size = new Vector2(length, 10);
            box.Offset = new Vector2(length / 2, 0);
        }
        // Warm up: over the avatar at 275..325 and back to 200, so the first touch's bookkeeping is not counted.
        for (int i = 1; i <= 80; i++) { Grow(i * 5); scene.Steps(1); }
        for (int i = 80; i >= 40; i--) { Grow(i * 5); scene.Steps(1); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 41; i <= 80; i++) { Grow(i * 5); scene.Steps(1); } // on to 400, over the avatar again
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;
        // The same steps at a standing size: what the solver spends on its own with a body in a trigger.
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) { Grow(400); scene.Steps(1); }
        long standing = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("trigger-enter Avatar", seen.Events);
        Grow(100);
        scene.Steps(1);
        Assert.Equal("trigger-exit Avatar", seen.Events[^1]);
        Assert.Equal(100, box.Size.X);
        Assert.True(grown - standing < 512, $"resizing allocated {grown - standing} bytes over 40 steps");
    }

    [Theory]
    [InlineData(150f)] // grown under the flyer's path
    [InlineData(40f)]  // shrunk, still under it
    public void A_solid_box_resized_in_place_still_stops_what_flies_at_it(float width)
    {
        var scene = new PhysicsScene();
        var wall = PhysicsScene.StaticBox("Wall", new Vector2(0, 300), new Vector2(80, 16));
        var seen = EventRecorder.On(wall);
        scene.Steps(1);
        wall.GetComponent<BoxCollider>()!.Size = new Vector2(width, 16);
        var flyer = PhysicsScene.Flyer("Avatar", new Vector2(10, 0), new Vector2(0, 3000), 50);
        scene.Steps(20);

        Assert.Contains("contact-begin Avatar", seen.Events);
        Assert.InRange(flyer.Transform.Position.Y, 250, 270); // stopped at the wall's face, 292 less half its size
    }
}
