using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// The physics of one scene, stepped inside the frame driver's fixed step after the scripts' fixed updates:
/// transforms that changed place their bodies, the solver steps, fast bodies are swept for the triggers they
/// crossed, moving bodies write their poses back to their transforms, and only then are the step's contact and
/// trigger events delivered (see <see cref="IContactHandler"/>, <see cref="ITriggerHandler"/>), so handlers
/// run outside the solver and may change anything.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    /// <summary>The solver limits a body's travel per step to 2 m; faster bodies get sub-steps below that.</summary>
    private const float MaxTravelPerSubStep = 1.9f;
    private const int MaxSubSteps = 8;

    private static PhysicsWorld? _cached;
    private static World? _cachedFor;

    private readonly List<BodyLink> _links = new();
    private readonly List<BodyLink> _movers = new();
    private readonly List<Shape> _shapeScratch = new(4);
    private readonly ContactEvents _events;
    private readonly TriggerSweep _sweep;
    private readonly ImpactSweep _impacts;

    internal readonly AWorld Solver;
    internal ContactEvents Events => _events;
    internal RayQuery Rays { get; }

    /// <summary>The physics world of the running scene, made and registered on first use.</summary>
    public static PhysicsWorld Current
    {
        get
        {
            var world = World.Current;
            if (_cached is not null && ReferenceEquals(_cachedFor, world)) return _cached;
            var found = world.GetFixedStepSystem<PhysicsWorld>();
            if (found is null)
            {
                found = new PhysicsWorld();
                world.AddFixedStepSystem(found);
            }
            _cached = found;
            _cachedFor = world;
            return found;
        }
    }

    /// <summary>The running scene's physics world if anything has made one.</summary>
    internal static PhysicsWorld? CurrentIfAny => World.Current.GetFixedStepSystem<PhysicsWorld>();

    public PhysicsWorld()
    {
        Solver = new AWorld(new OrderedBroadPhase()) { Gravity = new AVector2(0, -9.81f) };
        _events = new ContactEvents(this);
        _sweep = new TriggerSweep(this);
        _impacts = new ImpactSweep(this);
        Rays = new RayQuery(this);
        Solver.ContactManager.BeginContact = _events.OnBegin;
        Solver.ContactManager.EndContact = _events.OnEnd;
        Solver.ContactManager.ContactFilter = LayerFilter;
        Solver.ContactManager.PreSolve = TriggersDoNotPush;
    }

    /// <summary>Units per second squared, for bodies with <see cref="Rigidbody.UseGravity"/>.</summary>
    public Vector2 Gravity
    {
        get => PhysicsUnits.ToUnits(Solver.Gravity);
        set => Solver.Gravity = PhysicsUnits.ToMetres(value);
    }

    public int BodyCount => _links.Count;

    /// <summary>Inside the solver's step (no game code ever runs there; a handler that sees true is a fault).</summary>
    public bool IsStepping => Solver.IsLocked;

    /// <summary>Pairs of colliders touching or overlapping, as delivered to handlers so far.</summary>
    public int TouchingPairs => _events.ActivePairs;

    public void FixedStep(float dt)
    {
        SyncTransforms();
        int subSteps = PrepareMovers(dt);
        float h = dt / subSteps;
        int firstImpact = -1;
        for (int i = 0; i < subSteps; i++)
        {
            NoteSubStepStart();
            Solver.Step(h);
            int before = _events.Queued;
            _impacts.Run(_movers, h);
            if (firstImpact < 0 && _events.Queued > before) firstImpact = before;
        }
        int swept = _events.Queued;
        _sweep.Run(_movers);
        // What a body flew through on its way is heard before what stopped it: a flight through a lit beam onto a
        // piece dies before it lands, and cannot win the level by landing on the last star.
        if (firstImpact >= 0) _events.MoveBefore(swept, firstImpact);
        WriteBack();
        _events.Dispatch();
    }

    /// <summary>Places every body whose transform (or one above it) changed since the last exchange.</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var link = _links[i];
            var t = link.Transform;
            if (!t.HasChanged) continue;
            t.HasChanged = false;
            var scale = t.LossyScale;
            if (scale != link.BuiltScale)
            {
                link.BuiltScale = scale;
                for (int c = 0; c < link.Colliders.Count; c++) UpdateShapes(link.Colliders[c]);
            }
            Place(link);
        }
    }

    private static void Place(BodyLink link)
    {
        var t = link.Transform;
        var p = PhysicsUnits.ToMetres(t.Position);
        float a = t.Rotation * PhysicsUnits.DegToRad;
        link.Body.SetTransformIgnoreContacts(ref p, a);
        link.SyncedPosition = p;
        link.SyncedAngle = a;
    }

    /// <summary>Notes where each moving body starts the step; holds paused ones; picks the sub-step count.</summary>
    private int PrepareMovers(float dt)
    {
        float fastest = 0;
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            var body = m.Body;
            if (m.Rigidbody!.Paused) m.Rigidbody.StopBody();
            m.StepStartPosition = body.Position;
            m.StepStartAngle = body.Rotation;
            m.Impacted = false;
            float speed = body.LinearVelocity.LengthSquared();
            if (speed > fastest) fastest = speed;
        }
        float travel = MathF.Sqrt(fastest) * dt;
        if (travel <= MaxTravelPerSubStep) return 1;
        return Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / MaxTravelPerSubStep));
    }

    private void NoteSubStepStart()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            m.SubStepStartPosition = m.Body.Position;
            m.SubStepStartAngle = m.Body.Rotation;
        }
    }

    /// <summary>
    /// Moving bodies write their poses to their transforms. A body under another moving body is written again
    /// after its parent moved it, so that it ends where the solver put it.
    /// </summary>
    private void WriteBack()
    {
        for (int i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (!m.Body.Enabled) continue;
            if (m.Body.Position != m.SyncedPosition || m.Body.Rotation != m.SyncedAngle || m.Transform.HasChanged) Write(m);
        }
        for (int pass = 0; pass < 4; pass++)
        {
            bool again = false;
            for (int i = 0; i < _movers.Count; i++)
            {
                var m = _movers[i];
                if (!m.Transform.HasChanged || !m.Body.Enabled) continue;
                Write(m);
                again = true;
            }
            if (!again) break;
        }
    }

    private static void Write(BodyLink m)
    {
        var body = m.Body;
        var t = m.Transform;
        var p = body.Position;
        float a = body.Rotation;
        t.Position = PhysicsUnits.ToUnits(p);
        if (a != m.SyncedAngle) t.Rotation = a * PhysicsUnits.RadToDeg;
        t.HasChanged = false;
        m.SyncedPosition = p;
        m.SyncedAngle = a;
    }

    internal BodyLink CreateLink(Transform transform, Rigidbody? rigidbody, BodyType type, bool enabled)
    {
        var body = Solver.CreateBody(PhysicsUnits.ToMetres(transform.Position), transform.Rotation * PhysicsUnits.DegToRad, type);
        body.SleepingAllowed = false;
        body.IgnoreGravity = true;
        // Continuous collision is the impact sweep's; the solver's own would allocate on every step.
        body.IgnoreCCD = true;
        var link = new BodyLink(this, body, transform, rigidbody)
        {
            Index = _links.Count,
            SyncedPosition = body.Position,
            SyncedAngle = body.Rotation,
        };
        _links.Add(link);
        if (!enabled) body.Enabled = false;
        if (link.IsMover) AddMover(link);
        return link;
    }

    private void DestroyLink(BodyLink link) => Withdraw(link);

    /// <summary>
    /// A body leaves the world (the last link takes its place in the list); a retired object's keeps its fixtures
    /// for <see cref="Restore"/>, a destroyed one's go with it.
    /// </summary>
    internal void Withdraw(BodyLink link)
    {
        if (link.Index < 0) return;
        RemoveMover(link);
        int last = _links.Count - 1;
        var moved = _links[last];
        _links[link.Index] = moved;
        moved.Index = link.Index;
        _links.RemoveAt(last);
        link.Index = -1;
        Solver.Remove(link.Body);
    }

    /// <summary>The body comes back at the end of the lists, as a new one is made; placed when switched on, as a new one is.</summary>
    internal void Restore(BodyLink link)
    {
        if (link.Index >= 0) return;
        Solver.Add(link.Body);
        link.Index = _links.Count;
        _links.Add(link);
        if (link.IsMover) AddMover(link);
        link.PlaceAsNew = true;
    }

    internal void MoverChanged(BodyLink link)
    {
        if (link.IsMover) AddMover(link);
        else RemoveMover(link);
    }

    private void AddMover(BodyLink link)
    {
        if (link.MoverIndex >= 0) return;
        link.MoverIndex = _movers.Count;
        _movers.Add(link);
    }

    private void RemoveMover(BodyLink link)
    {
        if (link.MoverIndex < 0) return;
        int last = _movers.Count - 1;
        var moved = _movers[last];
        _movers[link.MoverIndex] = moved;
        moved.MoverIndex = link.MoverIndex;
        _movers.RemoveAt(last);
        link.MoverIndex = -1;
    }

    internal void SetBodyEnabled(BodyLink link, bool enabled)
    {
        var body = link.Body;
        if (body.Enabled == enabled) return;
        // Disabling ends the body's touches at once; the ends are queued like any other.
        body.Enabled = enabled;
        if (!enabled) return;
        // The transform may have moved meanwhile, and a re-enabled body finds its contacts only when placed. A body
        // brought back with its object finds them at the next step, as a new body does.
        link.Transform.HasChanged = false;
        var t = link.Transform;
        var p = PhysicsUnits.ToMetres(t.Position);
        float a = t.Rotation * PhysicsUnits.DegToRad;
        if (link.PlaceAsNew) body.SetTransformIgnoreContacts(ref p, a);
        else body.SetTransform(ref p, a);
        link.PlaceAsNew = false;
        link.SyncedPosition = p;
        link.SyncedAngle = a;
    }

    /// <summary>A collider enters the solver: on its object's rigid body, or on a static body of its own.</summary>
    internal void Attach(Collider collider)
    {
        if (collider.Link is not null) return;
        var rb = collider.FindRigidbody();
        var link = rb is not null ? rb.EnsureLink(this) : CreateLink(collider.Transform, null, BodyType.Static, enabled: true);
        collider.Link = link;
        link.Colliders.Add(collider);
        AddFixtures(collider);
    }

    /// <summary>A collider on a body of its own is switched off with it; its touches end as when it leaves.</summary>
    internal void Park(Collider collider)
    {
        var link = collider.Link!;
        SetBodyEnabled(link, false);
        collider.Generation++;
        collider.Parked = true;
    }

    internal void Unpark(Collider collider)
    {
        collider.Parked = false;
        SetBodyEnabled(collider.Link!, true);
    }

    /// <summary>A collider leaves the solver; its touches end now and are reported after the next step.</summary>
    internal void Detach(Collider collider)
    {
        var link = collider.Link;
        if (link is null) return;
        collider.Parked = false;
        RemoveFixtures(collider);
        link.Colliders.Remove(collider);
        collider.Link = null;
        if (link.Rigidbody is null) DestroyLink(link);
    }

    /// <summary>A new rigid body takes over the colliders of its object that had static bodies of their own.</summary>
    internal void AdoptColliders(Rigidbody rb)
    {
        var comps = rb.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Collider c || c.Link is null || c.Link.Rigidbody is not null || c.Parked) continue;
            Detach(c);
            Attach(c);
        }
    }

    /// <summary>A rigid body goes; its colliders that stay in the solver become static shapes of their own.</summary>
    internal void ReleaseRigidbody(BodyLink link)
    {
        while (link.Colliders.Count > 0)
        {
            var c = link.Colliders[^1];
            Detach(c);
            if (c.IsActiveAndEnabled) Attach(c);
        }
        DestroyLink(link);
    }

    /// <summary>Trigger switch: the fixtures leave and come back, so the old touches end and new ones begin.</summary>
    internal void RebuildFixtures(Collider collider)
    {
        if (collider.Link is null) return;
        RemoveFixtures(collider);
        AddFixtures(collider);
    }

    /// <summary>
    /// New sizes: shapes of the same kind are changed in place, so touches go on without an end and a begin;
    /// anything else rebuilds the fixtures.
    /// </summary>
    internal void UpdateShapes(Collider collider)
    {
        var link = collider.Link;
        if (link is null) return;
        if (collider.Fixtures.Count == 1 && collider.TryReshapeInPlace(collider.Fixtures[0].Shape, link.BuiltScale))
        {
            Reshaped(collider, link);
            return;
        }
        _shapeScratch.Clear();
        collider.BuildShapes(_shapeScratch, link.BuiltScale);
        bool inPlace = _shapeScratch.Count == collider.Fixtures.Count;
        for (int i = 0; inPlace && i < _shapeScratch.Count; i++)
            inPlace = ShapeCopy.CanCopy(_shapeScratch[i], collider.Fixtures[i].Shape);
        if (!inPlace)
        {
            RemoveFixtures(collider);
            // What just left has the old shape: it must not come back as the new one.
            collider.SpareSolid.Shape = collider.SpareTrigger.Shape = -1;
            AddFixtures(collider, _shapeScratch);
            return;
        }
        for (int i = 0; i < _shapeScratch.Count; i++)
        {
            ShapeCopy.Copy(_shapeScratch[i], collider.Fixtures[i].Shape);
            (collider.Fixtures[i] as TriggerFixture)?.Widen();
        }
        _shapeScratch.Clear();
        Reshaped(collider, link);
    }

    /// <summary>After a collider's shapes changed in place: mass, sweep proxies and contacts catch up.</summary>
    private static void Reshaped(Collider collider, BodyLink link)
    {
        collider.SweepProxies = null;
        link.Body.ResetMassData();
        if (!link.Body.Enabled) return;
        // Proxies and contacts only see a new shape when the body is placed again.
        var p = link.Body.Position;
        link.Body.SetTransform(ref p, link.Body.Rotation);
    }

    private void AddFixtures(Collider collider, List<Shape>? built = null)
    {
        var link = collider.Link!;
        if (built is null && TakeSpare(collider, link)) return;
        if (built is null)
        {
            _shapeScratch.Clear();
            collider.BuildShapes(_shapeScratch, link.BuiltScale);
            built = _shapeScratch;
        }
        for (int i = 0; i < built.Count; i++)
        {
            var f = collider.IsTrigger ? new TriggerFixture(built[i]) : new Fixture(built[i]);
            f.Friction = collider.Friction;
            f.Restitution = collider.Restitution;
            f.Tag = collider;
            link.Body.Add(f);
            collider.Fixtures.Add(f);
        }
        built.Clear();
    }

    /// <summary>The fixtures that left last come back when nothing they were built from has changed since.</summary>
    private static bool TakeSpare(Collider collider, BodyLink link)
    {
        var kept = collider.IsTrigger ? collider.SpareTrigger : collider.SpareSolid;
        var spare = kept.List;
        if (spare.Count == 0 || kept.Shape != collider.ShapeVersion || kept.Scale != link.BuiltScale) return false;
        for (int i = 0; i < spare.Count; i++)
        {
            var f = spare[i];
            f.Friction = collider.Friction;
            f.Restitution = collider.Restitution;
            link.Body.Add(f);
            collider.Fixtures.Add(f);
        }
        spare.Clear();
        collider.SweepProxies = kept.SweepProxies;
        kept.SweepProxies = null;
        return true;
    }

    private static void RemoveFixtures(Collider collider)
    {
        var link = collider.Link!;
        var body = link.Body;
        // Touches that end here are queued by the end-contact callback before the generation moves on.
        for (int i = collider.Fixtures.Count - 1; i >= 0; i--) body.Remove(collider.Fixtures[i]);
        if (collider.Fixtures.Count > 0)
        {
            var kept = collider.Fixtures[0] is TriggerFixture ? collider.SpareTrigger : collider.SpareSolid;
            kept.List.Clear();
            kept.List.AddRange(collider.Fixtures);
            kept.Shape = collider.ShapeVersion;
            kept.Scale = link.BuiltScale;
            // Built from these very shapes, the proxies hold as long as the fixtures do.
            kept.SweepProxies = collider.SweepProxies;
        }
        collider.Fixtures.Clear();
        collider.SweepProxies = null;
        collider.Generation++;
    }

    /// <summary>The layer matrix changed: every pair is judged again at the next step.</summary>
    internal void Refilter()
    {
        for (int i = 0; i < _links.Count; i++)
        {
            var colliders = _links[i].Colliders;
            for (int c = 0; c < colliders.Count; c++)
                foreach (var f in colliders[c].Fixtures)
                {
                    // The solver re-judges a fixture's pairs when its group changes; there and back does it.
                    short g = f.CollisionGroup;
                    f.CollisionGroup = (short)(g == short.MaxValue ? g - 1 : g + 1);
                    f.CollisionGroup = g;
                }
        }
    }

    /// <summary>A trigger reports its touches but never pushes; switched off again at every update of the contact.</summary>
    private static void TriggersDoNotPush(AContact contact, ref Manifold oldManifold)
    {
        if (contact.FixtureA.IsTrigger() || contact.FixtureB.IsTrigger()) contact.Enabled = false;
    }

    private static bool LayerFilter(Fixture a, Fixture b) =>
        a.Tag is Collider ca && b.Tag is Collider cb && Physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
}
