using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// One solver body and the scene transform it stands for. A <see cref="Rigidbody"/> owns one; a collider on an
/// object without a rigid body gets a static one of its own. Colliders always sit on the same object as their
/// body, so the body's frame is the object's frame and shapes only need the object's scale.
/// </summary>
internal sealed class BodyLink
{
    public readonly PhysicsWorld World;
    public readonly Body Body;
    public readonly Transform Transform;
    public readonly Rigidbody? Rigidbody;
    public readonly List<Collider> Colliders = new(1);

    /// <summary>Position in the world's list of links, and in its list of moving bodies (-1: not there).</summary>
    public int Index = -1;
    public int MoverIndex = -1;

    /// <summary>Brought back by its object's reinstatement: placed as a new body is when it is switched on.</summary>
    public bool PlaceAsNew;

    /// <summary>The scale the shapes were built for; a change rebuilds them.</summary>
    public Vector2 BuiltScale;

    /// <summary>The pose last exchanged with the transform, to skip write-backs of bodies that did not move.</summary>
    public AVector2 SyncedPosition;
    public float SyncedAngle;

    /// <summary>The pose before the current step, for the trigger sweep.</summary>
    public AVector2 StepStartPosition;
    public float StepStartAngle;

    /// <summary>
    /// Where the body first met a solid shape in the current step, if it did: its way ends there for the triggers.
    /// What the solver makes it do after that (slide on along the shape) is the meeting's response, and the
    /// meeting's handlers decide where it goes (a track piece takes the avatar to its own place).
    /// </summary>
    public bool Impacted;
    public AVector2 ImpactPosition;
    public float ImpactAngle;

    /// <summary>The pose before the current solver sub-step, for the impact sweep.</summary>
    public AVector2 SubStepStartPosition;
    public float SubStepStartAngle;

    public BodyLink(PhysicsWorld world, Body body, Transform transform, Rigidbody? rigidbody)
    {
        World = world;
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        BuiltScale = transform.LossyScale;
        body.Tag = this;
    }

    public bool IsMover => Rigidbody is not null && Body.BodyType != BodyType.Static;
}
