using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>
/// What a step costs once play is under way: nothing allocated, whether a fast body skims past solid pieces or a
/// body sits in a trigger; and a trigger that a body only just meets (shapes side by side, as pieces on a grid
/// are) is entered.
/// </summary>
[Collection("Static")]
public class SteadyStepTests
{
    public static TheoryData<string> Scenes() => ["skimming past pieces", "standing in a trigger", "standing in a round trigger", "flying through triggers onto a piece"];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void A_step_of_play_allocates_nothing(string sceneName)
    {
        using var scene = new PhysicsScene();
        Rigidbody body;
        if (sceneName == "skimming past pieces")
        {
            // A column of thin pieces just beside the path: the body's box passes 4 units from each.
            for (int i = 0; i < 8; i++) PhysicsScene.StaticBox("Piece" + i, new Vector2(120, i * 300), new Vector2(100, 16));
            body = PhysicsScene.Flyer("Body", new Vector2(0, -200), new Vector2(0, 8000));
        }
        else if (sceneName == "flying through triggers onto a piece")
        {
            // Thin strips across the way, one where the flight ends against the piece: a hop of three steps, again and again.
            for (int i = 0; i < 3; i++) PhysicsScene.StaticBox("Strip" + i, new Vector2(0, 100 + i * 150), new Vector2(300, 10), trigger: true);
            PhysicsScene.StaticBox("Piece", new Vector2(0, 440), new Vector2(300, 16));
            body = PhysicsScene.Flyer("Body", new Vector2(0, -200), new Vector2(0, 8000));
        }
        else
        {
            var trigger = sceneName == "standing in a round trigger"
                ? RoundTrigger()
                : PhysicsScene.StaticBox("Trigger", Vector2.Zero, new Vector2(200, 16), trigger: true);
            EventRecorder.On(trigger);
            body = PhysicsScene.Flyer("Body", Vector2.Zero, Vector2.Zero);
        }
        int hops = 0;
        void Step()
        {
            // The skimming body is put back to the start of its run, as a replayed flight would be.
            if (body.Transform.Position.Y > 2200) body.Transform.Position = new Vector2(0, -200);
            if (sceneName == "flying through triggers onto a piece" && body.Velocity.Y < 1)
            {
                body.Transform.Position = new Vector2(0, -200);
                body.Velocity = new Vector2(0, 8000);
                hops++;
            }
            scene.Steps(1);
        }
        // One run past every piece first: what is kept per piece is made the first time it is near.
        for (int i = 0; i < 20; i++) Step();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++) Step();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        if (sceneName == "flying through triggers onto a piece") Assert.InRange(hops, 10, 20);
    }

    private static GameObject RoundTrigger()
    {
        var go = new GameObject("Trigger");
        var circle = go.AddComponent<CircleCollider>();
        circle.Radius = 100;
        circle.IsTrigger = true;
        return go;
    }

    [Fact]
    public void A_trigger_switched_off_and_on_allocates_nothing_and_is_left_and_entered_each_time()
    {
        using var scene = new PhysicsScene();
        var trigger = PhysicsScene.StaticBox("Trigger", Vector2.Zero, new Vector2(200, 16), trigger: true);
        var box = trigger.GetComponent<BoxCollider>()!;
        var seen = trigger.AddComponent<TouchCounter>();
        PhysicsScene.Flyer("Body", Vector2.Zero, Vector2.Zero);
        void Blink()
        {
            box.Enabled = false;
            scene.Steps(1);
            trigger.Transform.Position += new Vector2(1, 0); // moved while off, as a pooled piece is
            box.Enabled = true;
            scene.Steps(1);
        }
        scene.Steps(1);
        Blink();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Blink();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((22, 21), (seen.Enters, seen.Exits));
        Assert.True(box.IsSimulated);
        Assert.Equal(0, allocated);
    }

    private sealed class TouchCounter : Behaviour, ITriggerHandler
    {
        public int Enters, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    [Theory]
    [InlineData(0f)]   // side by side, skins touching
    [InlineData(-8f)]  // overlapping by a step of a running avatar
    public void A_trigger_met_edge_to_edge_is_entered(float gap)
    {
        using var scene = new PhysicsScene();
        // A 20 × 7 end check and a 56 × 56 body whose sides (with their 1-unit skins) meet at x = -270 + gap.
        var check = PhysicsScene.StaticBox("Check", new Vector2(-280, -440), new Vector2(20, 7), trigger: true);
        var seen = EventRecorder.On(check);
        PhysicsScene.Flyer("Body", new Vector2(-270 + 1 + 1 + 28 + gap, -440), Vector2.Zero, 56);

        scene.Steps(2);

        Assert.Equal(["trigger-enter Body"], seen.Events);
    }
}
