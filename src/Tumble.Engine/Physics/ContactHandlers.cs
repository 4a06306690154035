using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// One side's view of a touch between two solid colliders. <see cref="Normal"/> points away from
/// <see cref="Other"/>, towards <see cref="Collider"/> (the way this side is pushed); <see cref="Point"/> is a
/// world point of the touch. Both are zero on an end, when the colliders no longer touch.
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector2 Point, Vector2 Normal)
{
    public GameObject OtherObject => Other.GameObject;
    public Rigidbody? OtherRigidbody => Other.AttachedRigidbody;
}

/// <summary>
/// Solid contacts of the colliders on this behaviour's object. Delivered after the physics step that found them,
/// never inside it, to every enabled behaviour on either object that implements it: a begin when a pair of
/// colliders starts touching, an end when it stops (also when one of them is disabled, switched to a trigger or
/// destroyed). Handlers may destroy, disable or move anything.
/// </summary>
public interface IContactHandler
{
    void OnContactBegin(Contact contact);
    void OnContactEnd(Contact contact);
}

/// <summary>Called once per physics step for each pair of solid colliders that goes on touching.</summary>
public interface IContactStayHandler
{
    void OnContactStay(Contact contact);
}

/// <summary>
/// Overlaps where at least one of the two colliders is a trigger; delivered like <see cref="IContactHandler"/>.
/// A fast body that crosses a trigger within one step gets an enter and an exit in that step.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Called once per physics step for each overlap with a trigger that goes on.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
