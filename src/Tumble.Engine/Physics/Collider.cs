using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// A collision shape on a scene object, in the object's own frame and game units (offset included), scaled by
/// the object's world scale. It joins the <see cref="Rigidbody"/> on the same object; without one it is a static
/// shape that follows its transform. A trigger reports overlaps (<see cref="ITriggerHandler"/>) and pushes
/// nothing; a solid collider reports contacts (<see cref="IContactHandler"/>). Both can be switched at run time:
/// the old touches end (exit or contact end) and the new ones begin at the next step.
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;

    private bool _isTrigger;
    private Vector2 _offset;
    private float _friction;
    private float _restitution;
    private float _density = 1f;

    /// <summary>Identity for the pair table; never reused in a run.</summary>
    internal readonly int Id = Interlocked.Increment(ref _nextId);

    /// <summary>Grows each time the collider's fixtures leave the solver: begins queued before are stale.</summary>
    internal int Generation;

    internal BodyLink? Link;

    /// <summary>Disabled but kept in the solver with its body switched off: enabling it again allocates nothing.</summary>
    internal bool Parked;
    internal readonly List<Fixture> Fixtures = new(1);

    /// <summary>
    /// The fixtures that last left the solver, solid and trigger ones apart, kept while they still fit (the same
    /// shape and scale), so a collider that leaves and comes back (its object switched off and on with a rigid
    /// body) or switches between solid and trigger and back builds none.
    /// </summary>
    internal readonly SpareFixtures SpareSolid = new(), SpareTrigger = new();

    /// <summary>Grows with every change of what the shapes are built from.</summary>
    internal int ShapeVersion;

    /// <summary>Distance proxies of the fixtures' children for the trigger sweep; built on first use.</summary>
    internal DistanceProxy[]? SweepProxies;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Link?.World.RebuildFixtures(this);
        }
    }

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset
    {
        get => _offset;
        set
        {
            if (_offset == value) return;
            _offset = value;
            ShapeChanged();
        }
    }

    public float Friction
    {
        get => _friction;
        set
        {
            _friction = value;
            foreach (var f in Fixtures) f.Friction = value;
        }
    }

    public float Restitution
    {
        get => _restitution;
        set
        {
            _restitution = value;
            foreach (var f in Fixtures) f.Restitution = value;
        }
    }

    /// <summary>Mass per square metre (10 000 square units) of a dynamic body's shape.</summary>
    public float Density
    {
        get => _density;
        set
        {
            if (_density == value) return;
            _density = Math.Max(0, value);
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider moves with; null for a static shape of its own.</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>In the solver now: enabled on an active object.</summary>
    public bool IsSimulated => Link is not null && Fixtures.Count > 0 && !Parked;

    /// <summary>Whether a world point lies inside the shape (edges contain no point).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (Link is null || Parked) return false;
        Link.World.SyncTransforms();
        var p = PhysicsUnits.ToMetres(worldPoint);
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>
    /// The shapes of this collider in the body's frame, in metres: local units plus offset, times
    /// <paramref name="scale"/>, divided by 100. An unusable shape adds nothing (and says why in the log).
    /// </summary>
    internal abstract void BuildShapes(List<Shape> shapes, Vector2 scale);

    /// <summary>
    /// Gives the live shape of a single-fixture collider its new dimensions without building a new one (a shape
    /// resized every step, like a beam's, would otherwise allocate every step). False: not possible here, rebuild.
    /// </summary>
    internal virtual bool TryReshapeInPlace(Shape live, Vector2 scale) => false;

    /// <summary>Point in the body frame, in metres, of a local point in units.</summary>
    private protected Vector2 ToBodyFrame(Vector2 local, Vector2 scale) => (local + _offset) * scale * PhysicsUnits.MetresPerUnit;

    private protected void ShapeChanged()
    {
        ShapeVersion++;
        Link?.World.UpdateShapes(this);
    }

    private protected string Where => IsAttached ? Transform.HierarchyPath : "(detached)";

    protected internal override void OnEnable()
    {
        if (Link is not null && Parked)
        {
            // A rigid body added meanwhile takes the collider over; otherwise its own body comes back as it was.
            if (FindRigidbody() is null)
            {
                Link.World.Unpark(this);
                return;
            }
            Link.World.Detach(this);
        }
        PhysicsWorld.Current.Attach(this);
    }

    /// <summary>
    /// A collider with a static body of its own keeps it, switched off, so that objects switched on and off (pooled
    /// ones, warnings that turn deadly) build no new shapes; one on a rigid body leaves the solver.
    /// </summary>
    protected internal override void OnDisable()
    {
        if (Link is null) return;
        if (Link.Rigidbody is null && !IsDestroyed) Link.World.Park(this);
        else Link.World.Detach(this);
    }

    protected internal override void OnDestroy() => Link?.World.Detach(this);

    internal Rigidbody? FindRigidbody()
    {
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Rigidbody rb && !rb.IsDestroyed && !rb.Releasing) return rb;
        return null;
    }
}

/// <summary>Fixtures of one kind that left the solver, with what their shapes were built from.</summary>
internal sealed class SpareFixtures
{
    public readonly List<Fixture> List = new(1);
    public int Shape = -1;
    public Vector2 Scale;
    /// <summary>The sweeps' proxies of these fixtures, when they were built: they come back with them.</summary>
    public DistanceProxy[]? SweepProxies;
}
