using System.Numerics;
using Tumble.Engine.Tests.PhysicsLayer;
using Xunit;

namespace Tumble.Engine.Tests.SceneGraph;

/// <summary>
/// An object retired and reinstated instead of destroyed and made again (the avatar after each death): the world
/// steps exactly as with a new copy, and bringing it back, or switching its collider, costs nothing.
/// </summary>
[Collection("Static")]
public sealed class RetireTests
{
    /// <summary>Notes its name in a shared log at each fixed step, so the order of the per-step list shows.</summary>
    private sealed class Stepper : Behaviour
    {
        public List<string>? Log;

        protected override void FixedUpdate() => Log?.Add(GameObject.Name);
    }

    private static Rigidbody Faller(List<string> log, bool recordEvents = true)
    {
        var rb = PhysicsScene.Flyer("Faller", new Vector2(0, 300), Vector2.Zero);
        rb.GameObject.AddComponent<Stepper>().Log = log;
        if (recordEvents) EventRecorder.On(rb.GameObject);
        return rb;
    }

    public static TheoryData<string> Ways => ["made anew", "retired and reinstated"];

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_reinstated_object_steps_and_touches_exactly_as_a_new_copy(string way)
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        PhysicsScene.StaticBox("Floor", new Vector2(0, -100), new Vector2(600, 20));
        var faller = Faller(log);
        new GameObject("Later").AddComponent<Stepper>().Log = log;
        faller.Velocity = new Vector2(0, -900);
        scene.Steps(30);

        // Its second life begins high above the floor again, falling: made anew, or the same object brought back.
        if (way == "made anew")
        {
            Behaviour.DestroyImmediate(faller.GameObject);
            faller = Faller(log);
        }
        else
        {
            scene.Host.World.Retire(faller.GameObject);
            scene.Steps(3);
            faller.Transform.Position = new Vector2(0, 300);
            faller.Velocity = Vector2.Zero;
            faller.GetComponent<EventRecorder>()!.Events.Clear();
            scene.Host.World.Reinstate(faller.GameObject);
            Assert.False(faller.GameObject.Retired);
        }
        faller.Velocity = new Vector2(0, -900);
        log.Clear();
        var path = new List<Vector2>();
        for (int i = 0; i < 30; i++)
        {
            scene.Steps(1);
            path.Add(faller.Transform.Position);
        }

        // It steps after what was made before it, lands on the floor at the same step and stands where a new one does.
        Assert.Equal(["Later", "Faller"], log.Take(2));
        Assert.Equal(["contact-begin Floor"], faller.GetComponent<EventRecorder>()!.Events);
        var expected = new Vector2[30];
        for (int i = 0; i < 30; i++) expected[i] = path[i];
        Assert.Equal(FreshPath(), expected);
    }

    // The path of a copy made anew in a world that never had another: what both ways must match.
    private static Vector2[] FreshPath()
    {
        using var scene = new PhysicsScene();
        var log = new List<string>();
        PhysicsScene.StaticBox("Floor", new Vector2(0, -100), new Vector2(600, 20));
        new GameObject("Later").AddComponent<Stepper>().Log = log;
        var faller = Faller(log);
        faller.Velocity = new Vector2(0, -900);
        var path = new Vector2[30];
        for (int i = 0; i < 30; i++)
        {
            scene.Steps(1);
            path[i] = faller.Transform.Position;
        }
        return path;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-6000f)] // fast enough for the sweeps, whose proxies come back with the fixtures
    public void Retiring_and_reinstating_and_switching_a_collider_allocate_nothing(float speed)
    {
        using var scene = new PhysicsScene();
        var log = new List<string>(capacity: 1024);
        PhysicsScene.StaticBox("Floor", new Vector2(0, -100), new Vector2(600, 20));
        var faller = Faller(log, recordEvents: false);
        var box = faller.GetComponent<BoxCollider>()!;
        var world = scene.Host.World;
        void Round()
        {
            world.Retire(faller.GameObject);
            scene.Steps(1);
            faller.Transform.Position = new Vector2(0, 0);
            world.Reinstate(faller.GameObject);
            faller.Velocity = new Vector2(0, speed);
            scene.Steps(1);
            box.IsTrigger = true;
            scene.Steps(1);
            box.IsTrigger = false;
            scene.Steps(1);
            log.Clear();
        }
        for (int i = 0; i < 3; i++) Round();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Round();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(box.IsSimulated);
    }
}
