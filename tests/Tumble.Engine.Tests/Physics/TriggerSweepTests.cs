using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>
/// The sweep of ordinary (not continuous) bodies against thin triggers: at modest speeds a small body can still
/// step over a thin trigger, and only dynamic bodies that move are swept. And the step a fast body's motion begins
/// or ends an overlap in is the step that hears it, with what it flew through heard before what stopped it.
/// </summary>
[Collection("Static")]
public sealed class TriggerSweepTests
{
    private const float TriggerX = 1000;

    /// <summary>A 4 × 4 body that is not marked continuous, placed so its steps fall on both sides of x = <see cref="TriggerX"/> without ever overlapping it.</summary>
    private static Rigidbody SmallBody(float unitsPerStep, RigidbodyType type = RigidbodyType.Dynamic)
    {
        var go = new GameObject("Body");
        go.Transform.Position = new Vector2(TriggerX - unitsPerStep / 2 - unitsPerStep * 10, 0);
        var rb = go.AddComponent<Rigidbody>();
        rb.BodyType = type;
        rb.FixedRotation = true;
        rb.UseGravity = false;
        go.AddComponent<BoxCollider>().Size = new Vector2(4, 4);
        rb.Velocity = new Vector2(unitsPerStep / Time.FixedDeltaTime, 0);
        return rb;
    }

    public static TheoryData<string, float, RigidbodyType, string, int> Crossings() => new()
    {
        // trigger, units per step (100 units = 1 m), body type, what else, enter/exit pairs heard
        { "box", 10, RigidbodyType.Dynamic, "", 1 },
        { "box", 40, RigidbodyType.Dynamic, "", 1 },
        { "box", 100, RigidbodyType.Dynamic, "", 1 },
        { "edge", 10, RigidbodyType.Dynamic, "", 1 },
        { "two-part polygon", 100, RigidbodyType.Dynamic, "", 1 },
        { "box", 100, RigidbodyType.Kinematic, "", 0 },
        { "box", 100, RigidbodyType.Dynamic, "disabled", 0 },
        { "box", 100, RigidbodyType.Dynamic, "paused", 0 },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_small_body_stepping_over_a_thin_trigger_is_heard_once_and_only_when_it_is_a_moving_dynamic_body(
        string trigger, float unitsPerStep, RigidbodyType type, string state, int pairs)
    {
        var scene = new PhysicsScene();
        var gate = trigger switch
        {
            "box" => PhysicsScene.StaticBox("Gate", new Vector2(TriggerX, 0), new Vector2(2, 200), trigger: true),
            "edge" => PhysicsScene.StaticEdge("Gate", new Vector2(TriggerX, -100), new Vector2(TriggerX, 100), trigger: true),
            _ => TwoPartGate(),
        };
        var heard = EventRecorder.On(gate);
        var body = SmallBody(unitsPerStep, type);
        if (state == "disabled") body.GameObject.SetActive(false);
        if (state == "paused") body.Paused = true;
        var start = body.Transform.Position.X;

        scene.Steps(20);

        if (state == "") Assert.True(body.Transform.Position.X > TriggerX + unitsPerStep, "the body did not fly past the gate");
        else Assert.Equal(start, body.Transform.Position.X);
        Assert.Equal(Enumerable.Repeat(new[] { "trigger-enter Body", "trigger-exit Body" }, pairs).SelectMany(e => e), heard.Events);
    }

    /// <summary>A thin "U" open to the left: two upright bars 40 apart, split by the solver into several convex fixtures.</summary>
    private static GameObject TwoPartGate()
    {
        var go = new GameObject("Gate");
        go.Transform.Position = new Vector2(TriggerX, 0);
        var polygon = go.AddComponent<PolygonCollider>();
        polygon.Points = [new(-20, -50), new(20, -50), new(20, 50), new(18, 50), new(18, -48), new(-18, -48), new(-18, 50), new(-20, 50)];
        polygon.IsTrigger = true;
        return go;
    }

    /// <summary>
    /// A 100 × 100 flyer at 160 units a step from x = 0. "stopped": a wall's face at x = 150 stops it after 100 units,
    /// inside a thin strip at x = 120 that it did not touch where it started. "left": it starts at rest inside a
    /// trigger 120 wide and flies out of it within the step. "slid": it comes down at a slant onto a floor half way
    /// through the step and slides on along it into a strip; its way ended on the floor, so the strip is the next
    /// step's, after the floor's handlers have had their say (here none: it slides on through). The game acts on a step's events at once (a landing moves
    /// the avatar to a point's centre), so an overlap heard one step late may never be heard at all.
    /// </summary>
    [Theory]
    [InlineData("stopped", new[] { "1: trigger-enter Strip", "1: contact-begin Wall" })]
    [InlineData("left", new[] { "0: trigger-enter Zone", "1: trigger-exit Zone" })]
    [InlineData("slid", new[] { "1: contact-begin Floor", "2: trigger-enter Strip", "2: trigger-exit Strip" })]
    public void A_fast_body_is_heard_entering_and_leaving_in_the_step_that_did_it(string how, string[] expected)
    {
        using var scene = new PhysicsScene();
        var heard = new List<string>();
        int step = 0;
        void Listen(GameObject go) => EventRecorder.On(go).OnEvent = (kind, _) => heard.Add($"{step}: {kind} {go.Name}");
        if (how == "stopped")
        {
            Listen(PhysicsScene.StaticBox("Strip", new Vector2(120, 0), new Vector2(10, 400), trigger: true));
            Listen(PhysicsScene.StaticBox("Wall", new Vector2(160, 0), new Vector2(20, 400)));
        }
        else if (how == "left") Listen(PhysicsScene.StaticBox("Zone", Vector2.Zero, new Vector2(120, 400), trigger: true));
        else
        {
            // Down 40 a step from 20 above the floor: it meets the floor at x = 80, and ends the step at x = 160.
            Listen(PhysicsScene.StaticBox("Floor", new Vector2(0, -80), new Vector2(2000, 20)));
            Listen(PhysicsScene.StaticBox("Strip", new Vector2(170, 0), new Vector2(10, 400), trigger: true));
        }
        var flyer = PhysicsScene.Flyer("Flyer", Vector2.Zero, Vector2.Zero);
        scene.Steps(2);
        flyer.Velocity = how == "slid" ? new Vector2(8000, -2000) : new Vector2(8000, 0);
        for (step = 1; step <= 3; step++) scene.Steps(1);

        Assert.Equal(expected, heard);
    }
}
