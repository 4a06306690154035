using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumble.Engine;

/// <summary>
/// Continuous collision for solid shapes, done here instead of in the solver: the solver's own pass builds fresh
/// distance proxies for every pair it looks at, every step, so a fast body near a piece would make garbage on
/// every frame of play. After each solver step, every dynamic body that moved is swept from its pose before the
/// step to its pose after it against the solid shapes near that path (with the kept proxies), as the solver's
/// pass does. At the first impact the body is put back where it met the shape, the pair's contact is brought up
/// to date there (its begin is reported with the step's other events), the part of its velocity that drives it
/// into the shape is taken away, and it moves on for the rest of the step. Only that contact is updated: the
/// touches of triggers change at the solver's own step alone, as they always have. Bullets are swept against
/// moving dynamic bodies too, as the solver would.
/// </summary>
internal sealed class ImpactSweep
{
    /// <summary>Impacts handled per body and step; the solver's discrete step keeps what is left.</summary>
    private const int MaxImpactsPerStep = 4;

    /// <summary>Metres per step below which a body is not swept: it cannot pass anything the solver keeps.</summary>
    private const float MinTravel = 0.002f;

    private readonly PhysicsWorld _world;
    private readonly List<Fixture> _candidates = new(16);
    private readonly QueryReportFixtureDelegate _collect;
    private TOIInput _toi = new();
    private Body? _self;

    public ImpactSweep(PhysicsWorld world)
    {
        _world = world;
        _collect = Collect;
    }

    /// <summary>The solver's own update of one contact at the bodies' present poses; it reports a begin or an end as the solver's step does.</summary>
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    internal static extern void UpdateContact(AContact contact, ContactManager manager);

    private bool Collect(Fixture f)
    {
        if (f.Body != _self && !f.IsTrigger()) _candidates.Add(f);
        return true;
    }

    /// <summary>After a solver step of <paramref name="dt"/> seconds: the impacts the step passed over.</summary>
    public void Run(List<BodyLink> movers, float dt)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            var body = m.Body;
            if (body.BodyType != BodyType.Dynamic || !body.Enabled || m.Colliders.Count == 0 || m.Rigidbody!.Paused) continue;
            var start = new ATransform(m.SubStepStartPosition, m.SubStepStartAngle);
            float left = dt;
            for (int n = 0; n < MaxImpactsPerStep; n++)
            {
                body.GetTransform(out var end);
                if ((end.p - start.p).LengthSquared() < MinTravel * MinTravel && MathF.Abs(end.q.Phase - start.q.Phase) < 1e-3f) break;
                if (!FirstImpact(m, ref start, ref end, out float alpha, out var contact)) break;
                // From the impact on, the rest of the step is swept again: the body may meet another shape on its new way.
                if (!Meet(m, contact!, ref start, ref end, alpha, left)) break;
                left *= 1 - alpha;
            }
        }
    }

    /// <summary>
    /// Puts the body where it meets the shape, updates the pair's contact there and, when it touches, moves the
    /// body on for the rest of the step without the part of its velocity that drives it into the shape. False
    /// when the contact does not touch there: the body is left where the step put it.
    /// </summary>
    private bool Meet(BodyLink m, AContact contact, ref ATransform start, ref ATransform end, float alpha, float dt)
    {
        var body = m.Body;
        var sweep = SweepOf(body, ref start, ref end);
        sweep.GetTransform(out var at, alpha);
        var p = at.p;
        body.SetTransform(ref p, at.q.Phase);
        UpdateContact(contact, _world.Solver.ContactManager);
        if (!contact.IsTouching || !contact.Enabled)
        {
            var back = end.p;
            body.SetTransform(ref back, end.q.Phase);
            return false;
        }
        // The solver brings the body's other solid contacts up to date at the impact too: a shape met at the
        // same moment is touched in the same step.
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var ct = edge.Contact;
            if (ct == contact || ct.FixtureA.IsTrigger() || ct.FixtureB.IsTrigger() || !WouldCollide(body, edge.Other)) continue;
            UpdateContact(ct, _world.Solver.ContactManager);
        }
        var v = body.LinearVelocity;
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var ct = edge.Contact;
            if (!ct.IsTouching || !ct.Enabled || ct.FixtureA.IsTrigger() || ct.FixtureB.IsTrigger()) continue;
            var towards = IntoOther(body, ct);
            var rel = v - edge.Other.LinearVelocity;
            float closing = rel.X * towards.X + rel.Y * towards.Y;
            if (closing > 0) v -= towards * closing;
        }
        body.LinearVelocity = v;
        if (!m.Impacted)
        {
            m.Impacted = true;
            m.ImpactPosition = p;
            m.ImpactAngle = at.q.Phase;
        }
        var on = p + v * ((1 - alpha) * dt);
        body.SetTransform(ref on, at.q.Phase);
        start = at;
        return true;
    }

    /// <summary>
    /// The direction from the body into the other shape of its touching contact. Two boxes meeting face to face
    /// share the contact normal of whichever box the world paired first, and a turned box's normal carries its
    /// rotation's rounding (sin 180° is not 0 in a float): which box is first follows the order the world made its
    /// shapes in, so the same meeting on a world with another history would leave the body a drift of a few
    /// millionths, enough to turn it at a line's end a step apart. The box met is always taken first here, as a
    /// world that made its pieces before its movers pairs them.
    /// </summary>
    private static AVector2 IntoOther(Body body, AContact ct)
    {
        bool bodyIsA = ct.FixtureA.Body == body;
        var (mine, theirs) = bodyIsA ? (ct.FixtureA, ct.FixtureB) : (ct.FixtureB, ct.FixtureA);
        if (mine.Shape is PolygonShape myBox && theirs.Shape is PolygonShape theirBox)
        {
            mine.Body.GetTransform(out var xfMine);
            theirs.Body.GetTransform(out var xfTheirs);
            var manifold = new Manifold();
            Collision.CollidePolygons(ref manifold, theirBox, ref xfTheirs, myBox, ref xfMine);
            if (manifold.PointCount > 0)
            {
                // The manifold's normal points from the box met to the body.
                var outOfTheirs = manifold.Type == ManifoldType.FaceA
                    ? Complex.Multiply(ref manifold.LocalNormal, ref xfTheirs.q)
                    : -Complex.Multiply(ref manifold.LocalNormal, ref xfMine.q);
                return -outOfTheirs;
            }
        }
        ct.GetWorldManifold(out var normal, out _);
        return bodyIsA ? normal : -normal;
    }

    /// <summary>The earliest impact on the body's path from <paramref name="start"/> to <paramref name="end"/>, with the pair's contact.</summary>
    private bool FirstImpact(BodyLink m, ref ATransform start, ref ATransform end, out float alpha, out AContact? contact)
    {
        alpha = 1;
        contact = null;
        var body = m.Body;
        if (!SweptBox(m, ref start, ref end, out var box)) return false;
        _candidates.Clear();
        _self = body;
        _world.Solver.QueryAABB(_collect, ref box);
        _self = null;
        // Shapes met at the same moment: the first in the scene's own order is the one met, whatever the tree's shape.
        ShapeOrder.Sort(_candidates);
        var sweepA = SweepOf(body, ref start, ref end);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var g = _candidates[i];
            if (g.Tag is not Collider other || !WouldCollide(body, g.Body)) continue;
            var sweepB = SweepOf(g.Body);
            foreach (var c in m.Colliders)
            {
                if (!Physics.LayersCollide(c.GameObject.Layer, other.GameObject.Layer)) continue;
                for (int fi = 0; fi < c.Fixtures.Count; fi++)
                {
                    var f = c.Fixtures[fi];
                    if (f.IsTrigger()) continue;
                    var pair = ContactOf(body, f, g);
                    // A touching pair is the solver's own contact; a pair with no contact yet would be skipped by the solver too.
                    if (pair is null || pair.IsTouching) continue;
                    float t = Impact(c, fi, ref sweepA, other, g, ref sweepB);
                    if (t >= alpha) continue;
                    alpha = t;
                    contact = pair;
                }
            }
        }
        _candidates.Clear();
        return contact is not null;
    }

    private static AContact? ContactOf(Body body, Fixture f, Fixture g)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var ct = edge.Contact;
            if ((ct.FixtureA == f && ct.FixtureB == g) || (ct.FixtureA == g && ct.FixtureB == f)) return ct;
        }
        return null;
    }

    /// <summary>The pairs the solver would have swept: anything against a static or kinematic body, and bullets against dynamic ones.</summary>
    private static bool WouldCollide(Body body, Body other) =>
        other.Enabled && (other.BodyType != BodyType.Dynamic || body.IsBullet || other.IsBullet);

    internal static bool SweptBox(BodyLink m, ref ATransform start, ref ATransform end, out AABB box)
    {
        box = default;
        bool any = false;
        foreach (var c in m.Colliders)
        {
            foreach (var f in c.Fixtures)
            {
                for (int k = 0; k < f.Shape.ChildCount; k++)
                {
                    f.Shape.ComputeAABB(out var a0, ref start, k);
                    f.Shape.ComputeAABB(out var a1, ref end, k);
                    a0.Combine(ref a1);
                    if (any) box.Combine(ref a0); else box = a0;
                    any = true;
                }
            }
        }
        return any;
    }

    internal static Sweep SweepOf(Body body, ref ATransform start, ref ATransform end)
    {
        var lc = body.LocalCenter;
        return new Sweep
        {
            LocalCenter = lc,
            C0 = ATransform.Multiply(ref lc, ref start),
            C = ATransform.Multiply(ref lc, ref end),
            A0 = start.q.Phase,
            A = end.q.Phase,
            Alpha0 = 0,
        };
    }

    /// <summary>The other body's motion over the step: none for a static one, from its pose before the step for one that moves.</summary>
    private static Sweep SweepOf(Body body)
    {
        body.GetTransform(out var end);
        if (body.Tag is not BodyLink link || link.MoverIndex < 0) return SweepOf(body, ref end, ref end);
        var start = new ATransform(link.SubStepStartPosition, link.SubStepStartAngle);
        return SweepOf(body, ref start, ref end);
    }

    /// <summary>
    /// The fraction of the step at which fixture <paramref name="fi"/> of <paramref name="c"/> first comes within
    /// the solver's contact distance of <paramref name="g"/>; 1 when it does not.
    /// </summary>
    private float Impact(Collider c, int fi, ref Sweep sweepA, Collider other, Fixture g, ref Sweep sweepB)
    {
        var f = c.Fixtures[fi];
        int gi = other.Fixtures.IndexOf(g);
        if (gi < 0) return 1;
        float first = 1;
        for (int kf = 0; kf < f.Shape.ChildCount; kf++)
        {
            for (int kg = 0; kg < g.Shape.ChildCount; kg++)
            {
                _toi.ProxyA = SweepProxies.Get(c, fi, kf);
                _toi.ProxyB = SweepProxies.Get(other, gi, kg);
                _toi.SweepA = sweepA;
                _toi.SweepB = sweepB;
                _toi.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toi);
                if (output.State == TOIOutputState.Touching && output.T < first) first = output.T;
            }
        }
        return first;
    }
}
