using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>
/// The sweep of ordinary (not continuous) bodies against thin triggers: at modest speeds a small body can still
/// step over a thin trigger, and only dynamic bodies that move are swept.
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
}
