using System.Numerics;

namespace Tumble.Engine.Tests.PhysicsLayer;

/// <summary>
/// A fresh headless scene (a <see cref="TestWorld"/>: a fault the physics step logs fails the test) with helpers
/// to place bodies and shapes, stepped one fixed step per frame.
/// </summary>
internal sealed class PhysicsScene : IDisposable
{
    public TestWorld World { get; } = TestWorld.Sandboxed();
    public HeadlessHost Host => World.Host;

    public void Dispose() => World.Dispose();

    public void Steps(int n)
    {
        for (int i = 0; i < n; i++) Host.Step(Time.FixedDeltaTime);
    }

    public static GameObject StaticBox(string name, Vector2 centre, Vector2 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static GameObject StaticEdge(string name, Vector2 a, Vector2 b, bool trigger = false)
    {
        var go = new GameObject(name);
        var edge = go.AddComponent<EdgeCollider>();
        edge.Points = [a, b];
        edge.IsTrigger = trigger;
        return go;
    }

    /// <summary>A body set up like the avatar: dynamic, no gravity, fixed rotation, continuous, a 100 × 100 box.</summary>
    public static Rigidbody Flyer(string name, Vector2 position, Vector2 velocity, float size = 100)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.FixedRotation = true;
        rb.ContinuousCollision = true;
        go.AddComponent<BoxCollider>().Size = new Vector2(size, size);
        rb.Velocity = velocity;
        return rb;
    }
}

/// <summary>Writes down every contact and trigger event its object receives, in order.</summary>
internal sealed class EventRecorder : Behaviour, IContactHandler, ITriggerHandler
{
    public readonly List<string> Events = new();
    public Action<string, Collider>? OnEvent { get; set; }

    public void OnContactBegin(Contact contact) => Note("contact-begin", contact.Other);
    public void OnContactEnd(Contact contact) => Note("contact-end", contact.Other);
    public void OnTriggerEnter(Collider other) => Note("trigger-enter", other);
    public void OnTriggerExit(Collider other) => Note("trigger-exit", other);

    private void Note(string kind, Collider other)
    {
        Events.Add(kind + " " + other.Name);
        OnEvent?.Invoke(kind, other);
    }

    public static EventRecorder On(GameObject go) => go.AddComponent<EventRecorder>();
}
