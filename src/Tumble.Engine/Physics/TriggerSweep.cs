using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumble.Engine;

/// <summary>
/// The solver gives triggers no continuous collision: a fast body can start a step before a thin trigger and end
/// it beyond, and the trigger never hears of it. After each step every dynamic body that moved far enough has its
/// shapes swept along its way against the triggers near the path (a time-of-impact test, the one the solver uses
/// for solid bullets); a trigger touched on the way but not overlapped at its end gets an enter and an exit in this
/// step.
/// The way ends where the step left the body or, if it met a solid shape, where it met it: what the solver makes it
/// do after that (slide on along the shape) is the meeting's response, and the meeting's handlers decide where the
/// body goes (a track piece takes the avatar to its own place).
/// The solver judges overlaps where bodies stood when its step began, so what a fast body's own motion began or
/// ended would be heard a step late, when the game has already acted on the step: a landing has snapped the avatar
/// to a point's centre, away from the beam it ended the flight in, or a launch from a ring that landed at once has
/// ended the flight before the ring hears it leave. So a swept body's trigger contacts are first brought up to
/// date where its way ended: its enters and exits are heard in the step that made them.
/// </summary>
internal sealed class TriggerSweep
{
    /// <summary>Metres per step below which a body that is not marked continuous is not swept.</summary>
    private const float MinTravel = 0.05f;

    private readonly PhysicsWorld _world;
    private readonly List<Fixture> _candidates = new(16);
    // Pairs crossed in this body's sweep: a trigger made of several fixtures is still one trigger, heard once.
    private readonly List<(Collider Mover, Collider Trigger)> _crossed = new(4);
    private readonly QueryReportFixtureDelegate _collect;
    private TOIInput _toi = new();
    private Body? _self;

    public TriggerSweep(PhysicsWorld world)
    {
        _world = world;
        _collect = Collect;
    }

    private bool Collect(Fixture f)
    {
        if (f.Body != _self) _candidates.Add(f);
        return true;
    }

    public void Run(List<BodyLink> movers)
    {
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i];
            var body = m.Body;
            if (body.BodyType != BodyType.Dynamic || !body.Enabled || m.Colliders.Count == 0 || m.Rigidbody!.Paused) continue;
            var travel = body.Position - m.StepStartPosition;
            float min = body.IsBullet ? 1e-4f : MinTravel;
            if (travel.LengthSquared() < min * min) continue;
            SweepBody(m);
        }
    }

    private void SweepBody(BodyLink m)
    {
        var body = m.Body;
        var start = new ATransform(m.StepStartPosition, m.StepStartAngle);
        body.GetTransform(out var end);
        if (m.Impacted) end = new ATransform(m.ImpactPosition, m.ImpactAngle);
        if (!ImpactSweep.SweptBox(m, ref start, ref end, out var box)) return;
        _crossed.Clear();
        UpdateTriggerContacts(m, ref end);
        _candidates.Clear();
        _self = body;
        _world.Solver.QueryAABB(_collect, ref box);
        _self = null;
        // The crossings are reported in the scene's own order, not in the order the tree happens to hold them.
        ShapeOrder.Sort(_candidates);
        for (int i = 0; i < _candidates.Count; i++)
        {
            var g = _candidates[i];
            if (g.Tag is not Collider other) continue;
            foreach (var c in m.Colliders)
            {
                for (int fi = 0; fi < c.Fixtures.Count; fi++)
                {
                    var f = c.Fixtures[fi];
                    if (!f.IsTrigger() && !g.IsTrigger()) continue;
                    if (!Physics.LayersCollide(c.GameObject.Layer, other.GameObject.Layer)) continue;
                    if (TouchingNow(body, f, g) || _world.Events.IsPaired(c, other) || _crossed.Contains((c, other))) continue;
                    if (Crossed(m, ref start, ref end, c, fi, other, g, out float t))
                    {
                        var p = m.StepStartPosition + (body.Position - m.StepStartPosition) * t;
                        _world.Events.EnqueueCrossing(c, other, PhysicsUnits.ToUnits(p));
                        _crossed.Add((c, other));
                        goto nextCandidate;
                    }
                }
            }
        nextCandidate:;
        }
        _candidates.Clear();
        _crossed.Clear();
    }

    /// <summary>
    /// The body's contacts with triggers (or as one) are judged at its pose now, reporting what changed. A pair that
    /// touched during the step (a sub-step's solver found it) has been heard: it is no crossing of its own.
    /// </summary>
    private void UpdateTriggerContacts(BodyLink m, ref ATransform at)
    {
        var body = m.Body;
        var manager = _world.Solver.ContactManager;
        // Judged where the body's way ended: where it met a shape, if it did, then it goes back where the solver put it.
        body.GetTransform(out var now);
        if (m.Impacted) body.SetTransformIgnoreContacts(ref at.p, at.q.Phase);
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var ct = edge.Contact;
            var fa = ct.FixtureA;
            var fb = ct.FixtureB;
            if (!fa.IsTrigger() && !fb.IsTrigger()) continue;
            // A pair the layer matrix parted since the solver paired it is left to the solver, which drops it.
            if (fa.Tag is not Collider ca || fb.Tag is not Collider cb || !Physics.LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) continue;
            if (!edge.Other.Enabled) continue;
            bool touched = ct.IsTouching;
            ImpactSweep.UpdateContact(ct, manager);
            if (touched || ct.IsTouching) _crossed.Add(fa.Body == body ? (ca, cb) : (cb, ca));
        }
        if (m.Impacted) body.SetTransformIgnoreContacts(ref now.p, now.q.Phase);
    }

    /// <summary>The solver already holds a touching contact for the pair: it reports the pair itself.</summary>
    internal static bool TouchingNow(Body body, Fixture f, Fixture g)
    {
        for (var edge = body.ContactList; edge is not null; edge = edge.Next)
        {
            var ct = edge.Contact;
            if (((ct.FixtureA == f && ct.FixtureB == g) || (ct.FixtureA == g && ct.FixtureB == f)) && ct.IsTouching) return true;
        }
        return false;
    }

    private bool Crossed(BodyLink m, ref ATransform start, ref ATransform end, Collider c, int fi, Collider other, Fixture g, out float t)
    {
        t = 0;
        var f = c.Fixtures[fi];
        int gi = other.Fixtures.IndexOf(g);
        if (gi < 0) return false;
        var gBody = g.Body;
        gBody.GetTransform(out var gxf);
        var sweepA = ImpactSweep.SweepOf(m.Body, ref start, ref end);
        var sweepB = ImpactSweep.SweepOf(gBody, ref gxf, ref gxf);
        for (int kf = 0; kf < f.Shape.ChildCount; kf++)
        {
            for (int kg = 0; kg < g.Shape.ChildCount; kg++)
            {
                var proxyA = SweepProxies.Get(c, fi, kf);
                var proxyB = SweepProxies.Get(other, gi, kg);
                // Still inside at the end: the pair's contact was brought up to date there and reports it. (The
                // solver's overlap test builds its proxies afresh on every call; these are kept.)
                var overlap = new DistanceInput { ProxyA = proxyA, ProxyB = proxyB, TransformA = end, TransformB = gxf, UseRadii = true };
                Distance.ComputeDistance(out var gap, out _, overlap);
                if (gap.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon) return false;
                _toi.ProxyA = proxyA;
                _toi.ProxyB = proxyB;
                _toi.SweepA = sweepA;
                _toi.SweepB = sweepB;
                _toi.TMax = 1f;
                TimeOfImpact.CalculateTimeOfImpact(out var output, ref _toi);
                if (output.State == TOIOutputState.Touching)
                {
                    t = output.T;
                    return true;
                }
            }
        }
        return false;
    }
}

/// <summary>The sweep's distance proxies, built once per collider shape (building one allocates).</summary>
internal static class SweepProxies
{
    public static DistanceProxy Get(Collider c, int fixtureIndex, int child)
    {
        var proxies = c.SweepProxies;
        if (proxies is null)
        {
            int n = 0;
            foreach (var f in c.Fixtures) n += f.Shape.ChildCount;
            proxies = new DistanceProxy[n];
            int i = 0;
            foreach (var f in c.Fixtures)
                for (int k = 0; k < f.Shape.ChildCount; k++) proxies[i++] = new DistanceProxy(f.Shape, k);
            c.SweepProxies = proxies;
        }
        int index = child;
        for (int j = 0; j < fixtureIndex; j++) index += c.Fixtures[j].Shape.ChildCount;
        return proxies[index];
    }
}
