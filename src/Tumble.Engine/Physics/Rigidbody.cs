using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

public enum RigidbodyType
{
    /// <summary>Never moves by itself; moving its transform places it.</summary>
    Static,
    /// <summary>Moves by its velocity and pushes dynamic bodies; meets only dynamic ones.</summary>
    Kinematic,
    /// <summary>Moves by its velocity and is stopped and pushed by what it meets.</summary>
    Dynamic,
}

/// <summary>
/// Makes the object's colliders one body in the physics world. The body and the transform are kept in step both
/// ways: a change to the transform (or to one above it) places the body before the next step, and the body's pose
/// is written back to the transform after each step. Velocities are in game units (and degrees) per second.
/// Bodies never sleep, and ignore gravity unless <see cref="UseGravity"/> is set.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private RigidbodyType _type = RigidbodyType.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private bool _continuous;
    private bool _fixedRotation;
    private bool _useGravity;
    private float _drag;
    private float _angularDrag;
    private bool _paused;

    internal BodyLink? Link;
    /// <summary>Set while the body is being released, so that its colliders do not join it again.</summary>
    internal bool Releasing;

    public RigidbodyType BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Link is null) return;
            Link.Body.BodyType = ToSolver(value);
            Link.World.MoverChanged(Link);
        }
    }

    /// <summary>
    /// Units per second. Reads the body's velocity now; while <see cref="Paused"/> it reads zero and a write is
    /// kept for the resume.
    /// </summary>
    public Vector2 Velocity
    {
        get
        {
            if (_paused) return Vector2.Zero;
            return Link is null ? _velocity : PhysicsUnits.ToUnits(Link.Body.LinearVelocity);
        }
        set
        {
            _velocity = value;
            if (!_paused && Link is not null) Link.Body.LinearVelocity = PhysicsUnits.ToMetres(value);
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get
        {
            if (_paused) return 0;
            return Link is null ? _angularVelocity : Link.Body.AngularVelocity * PhysicsUnits.RadToDeg;
        }
        set
        {
            _angularVelocity = value;
            if (!_paused && Link is not null) Link.Body.AngularVelocity = value * PhysicsUnits.DegToRad;
        }
    }

    /// <summary>
    /// Continuous collision for a fast body: it is stopped by any body in its path however thin, and crosses no
    /// trigger unreported. (Dynamic bodies never pass through static ones; this adds moving ones.)
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Link is not null) Link.Body.IsBullet = value;
        }
    }

    public bool FixedRotation
    {
        get => _fixedRotation;
        set
        {
            _fixedRotation = value;
            if (Link is not null) Link.Body.FixedRotation = value;
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Link is not null) Link.Body.IgnoreGravity = !value;
        }
    }

    /// <summary>Linear damping, per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0, value);
            if (Link is not null) Link.Body.LinearDamping = _drag;
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0, value);
            if (Link is not null) Link.Body.AngularDamping = _angularDrag;
        }
    }

    /// <summary>
    /// A paused body stands still but keeps its contacts; its velocities (and any set meanwhile) come back on
    /// resume.
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            if (value)
            {
                _velocity = Velocity;
                _angularVelocity = AngularVelocity;
                _paused = true;
                StopBody();
            }
            else
            {
                _paused = false;
                Velocity = _velocity;
                AngularVelocity = _angularVelocity;
            }
        }
    }

    /// <summary>Kilograms, from the colliders' densities (a square metre is 10 000 square units).</summary>
    public float Mass => Link?.Body.Mass ?? 0;

    /// <summary>The body's position now, in world units (the transform has it too, after each step).</summary>
    public Vector2 Position => Link is null ? Transform.Position : PhysicsUnits.ToUnits(Link.Body.Position);

    /// <summary>Places the body and its transform at once, keeping its velocity.</summary>
    public void Teleport(Vector2 position)
    {
        Transform.Position = position;
        Link?.World.SyncTransforms();
    }

    /// <summary>
    /// Drives the body so that it ends the next step of <paramref name="dt"/> seconds at <paramref name="position"/>
    /// and <paramref name="rotation"/> (degrees), through its velocities: a kinematic body moved this way sweeps
    /// its way there and touches what lies on the way, which a teleport would skip. The turn takes the short way,
    /// and the solver turns a body at most a quarter turn in one step.
    /// A paused body keeps the velocities for its resume.
    /// </summary>
    public void MoveTo(Vector2 position, float rotation, float dt)
    {
        if (dt <= 0) return;
        Velocity = (position - Position) / dt;
        float turn = (rotation - Rotation) % 360f;
        if (turn > 180) turn -= 360;
        else if (turn < -180) turn += 360;
        AngularVelocity = turn / dt;
    }

    /// <summary>The body's angle now, in degrees (the transform has it too, after each step).</summary>
    public float Rotation => Link is null ? Transform.Rotation : Link.Body.Rotation * PhysicsUnits.RadToDeg;

    internal void StopBody()
    {
        if (Link is null) return;
        Link.Body.LinearVelocity = default;
        Link.Body.AngularVelocity = 0;
    }

    internal BodyLink EnsureLink(PhysicsWorld world)
    {
        if (Link is not null) return Link;
        Link = world.CreateLink(Transform, this, ToSolver(_type), Enabled && GameObject.ActiveInHierarchy);
        var body = Link.Body;
        body.IsBullet = _continuous;
        body.FixedRotation = _fixedRotation;
        body.IgnoreGravity = !_useGravity;
        body.LinearDamping = _drag;
        body.AngularDamping = _angularDrag;
        if (!_paused)
        {
            body.LinearVelocity = PhysicsUnits.ToMetres(_velocity);
            body.AngularVelocity = _angularVelocity * PhysicsUnits.DegToRad;
        }
        return Link;
    }

    protected internal override void OnEnable()
    {
        var world = PhysicsWorld.Current;
        var link = EnsureLink(world);
        world.SetBodyEnabled(link, true);
        world.AdoptColliders(this);
    }

    protected internal override void OnDisable()
    {
        if (Link is not null) Link.World.SetBodyEnabled(Link, false);
    }

    protected internal override void OnDestroy()
    {
        if (Link is null) return;
        // Keep what the body was doing in case a collider still reads it, then hand the colliders back.
        _velocity = PhysicsUnits.ToUnits(Link.Body.LinearVelocity);
        Releasing = true;
        var link = Link;
        link.World.ReleaseRigidbody(link);
        Link = null;
    }

    private static BodyType ToSolver(RigidbodyType t) => t switch
    {
        RigidbodyType.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
