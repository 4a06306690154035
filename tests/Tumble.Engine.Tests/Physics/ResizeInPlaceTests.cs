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
        for (int i = 1; i <= 40; i++) { Grow(i * 5); scene.Steps(1); } // warm up: reaches 200
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 41; i <= 80; i++) { Grow(i * 5); scene.Steps(1); } // on to 400, over the avatar at 275..325
        long grown = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains("trigger-enter Avatar", seen.Events);
        Grow(100);
        scene.Steps(1);
        Assert.Equal("trigger-exit Avatar", seen.Events[^1]);
        Assert.Equal(100, box.Size.X);
        Assert.True(grown < 1024, "resizing allocated " + grown + " bytes over 40 steps");
    }
}
