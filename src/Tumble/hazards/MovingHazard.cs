using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Base of the hazards that move themselves: a kinematic body on this object, driven through its velocity on the
/// physics step. Moving on the physics step keeps a hazard on game time (the death's slow motion slows it, a
/// zero time scale holds it) and makes every run of a level repeat the same motion, which the stored tap schedules
/// rely on. The level's pause holds it where it is; the level's reset brings it back to where it was created and
/// starts its motion again.
/// </summary>
public abstract class MovingHazard : Box2DEntity
{
    private Rigidbody? _body;
    private Vector2 _startLocal;
    private float _startRotation;

    /// <summary>True from <see cref="Pause"/> until the next <see cref="Reset"/>.</summary>
    public bool paused;

    /// <summary>Game time this hazard has moved since its creation or its last reset, in seconds.</summary>
    public float elapsed;

    public Rigidbody Body
    {
        get
        {
            if (_body.IsAlive()) return _body!;
            _body = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
            _body.BodyType = RigidbodyType.Kinematic;
            return _body;
        }
    }

    public Vector2 StartLocalPosition => _startLocal;
    public float StartLocalRotation => _startRotation;

    protected override void Awake()
    {
        base.Awake();
        _startLocal = Transform.LocalPosition;
        _startRotation = Transform.LocalRotation;
        _ = Body;
    }

    protected override void FixedUpdate()
    {
        if (paused) return;
        float dt = Time.FixedDeltaTime;
        Advance(dt);
        elapsed += dt;
    }

    /// <summary>One physics step of motion: work out where the hazard ends this step and drive it there.</summary>
    protected abstract void Advance(float dt);

    /// <summary>Drives the body to a pose given in the parent's frame by the end of this step.</summary>
    protected void DriveLocal(Vector2 localPosition, float localRotation, float dt)
    {
        var parent = Transform.Parent;
        var world = parent is null ? localPosition : parent.TransformPoint(localPosition);
        float rotation = parent is null ? localRotation : parent.Rotation + localRotation;
        Body.MoveTo(world, rotation, dt);
    }

    public override void Pause()
    {
        paused = true;
        Body.Velocity = Vector2.Zero;
        Body.AngularVelocity = 0;
    }

    public override void Reset()
    {
        paused = false;
        elapsed = 0;
        Body.Velocity = Vector2.Zero;
        Body.AngularVelocity = 0;
        Transform.LocalPosition = _startLocal;
        Transform.LocalRotation = _startRotation;
        // The body is placed at once: this step's drive starts from where the body is, not where it was.
        Body.Teleport(Transform.Position);
        Restart();
    }

    /// <summary>Clears the hazard's own running state after a reset put it back at its start.</summary>
    protected virtual void Restart() { }
}
