using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Common;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// The solver reports touches from inside its step (and, for fixtures removed between steps, at once). They are
/// queued here and delivered after the step, with a count per pair of colliders so that a pair touching through
/// several contacts (a chain, a concave polygon) gives one begin on 0 → 1 and one end on 1 → 0. Solid touches
/// and trigger overlaps are counted apart, so a trigger switch reads as an end followed by an enter.
/// A begin whose collider left the solver before delivery (disabled, switched, destroyed) is dropped, and so is
/// the end that matches it.
/// </summary>
internal sealed class ContactEvents
{
    private struct Pending
    {
        public Collider A, B;
        public int GenerationA, GenerationB;
        public bool Begin, Trigger;
        public Vector2 Point, Normal;
    }

    private struct Pair
    {
        public Collider A, B;
        public int Count;
        public long BeganAt;
        public Vector2 Point, Normal;
    }

    private readonly PhysicsWorld _world;
    private readonly List<Pending> _queue = new(32);
    private readonly Dictionary<ulong, Pair> _solid = new();
    private readonly Dictionary<ulong, Pair> _trigger = new();
    private readonly List<Pair> _stayScratch = new();
    private long _dispatchCount;

    public ContactEvents(PhysicsWorld world) => _world = world;

    public int ActivePairs => _solid.Count + _trigger.Count;

    /// <summary>The pair overlaps as far as delivered events go.</summary>
    public bool IsPaired(Collider a, Collider b) => _trigger.ContainsKey(Key(a, b)) || _solid.ContainsKey(Key(a, b));

    public bool OnBegin(AContact c)
    {
        Vector2 point = default, normal = default;
        bool trigger = c.FixtureA.IsTrigger() || c.FixtureB.IsTrigger();
        if (!trigger && c.Manifold.PointCount > 0)
        {
            c.GetWorldManifold(out var n, out FixedArray2<nkast.Aether.Physics2D.Common.Vector2> points);
            point = PhysicsUnits.ToUnits(points[0]);
            normal = PhysicsUnits.ToNumerics(n);
        }
        Enqueue(c.FixtureA.Tag as Collider, c.FixtureB.Tag as Collider, begin: true, trigger, point, normal);
        // Returning false here would break the solver's pairing; filtering happens in the layer filter.
        return true;
    }

    public void OnEnd(AContact c) =>
        Enqueue(c.FixtureA.Tag as Collider, c.FixtureB.Tag as Collider, begin: false, c.FixtureA.IsTrigger() || c.FixtureB.IsTrigger(), default, default);

    /// <summary>Events queued so far in this step.</summary>
    public int Queued => _queue.Count;

    /// <summary>
    /// The events queued from <paramref name="from"/> on move before those queued from <paramref name="to"/> on,
    /// each group keeping its order.
    /// </summary>
    public void MoveBefore(int from, int to)
    {
        if (to >= from || from >= _queue.Count) return;
        var span = CollectionsMarshal.AsSpan(_queue)[to..];
        int split = from - to;
        span[..split].Reverse();
        span[split..].Reverse();
        span.Reverse();
    }

    /// <summary>A crossing found by the trigger sweep: an enter and an exit within the step.</summary>
    public void EnqueueCrossing(Collider mover, Collider trigger, Vector2 point)
    {
        Enqueue(mover, trigger, begin: true, trigger: true, point, default);
        Enqueue(mover, trigger, begin: false, trigger: true, point, default);
    }

    private void Enqueue(Collider? a, Collider? b, bool begin, bool trigger, Vector2 point, Vector2 normal)
    {
        if (a is null || b is null) return;
        _queue.Add(new Pending
        {
            A = a, B = b, GenerationA = a.Generation, GenerationB = b.Generation,
            Begin = begin, Trigger = trigger, Point = point, Normal = normal,
        });
    }

    public void Dispatch()
    {
        _dispatchCount++;
        DrainQueue();
        DeliverStays();
        DrainQueue();
    }

    private void DrainQueue()
    {
        // Handlers may add to the queue while it is read (a disable ends touches at once); those are read too.
        for (int i = 0; i < _queue.Count; i++) Process(_queue[i]);
        _queue.Clear();
    }

    private static ulong Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((ulong)(uint)a.Id << 32) | (uint)b.Id : ((ulong)(uint)b.Id << 32) | (uint)a.Id;

    private void Process(in Pending e)
    {
        var table = e.Trigger ? _trigger : _solid;
        ulong key = Key(e.A, e.B);
        if (e.Begin)
        {
            if (e.GenerationA != e.A.Generation || e.GenerationB != e.B.Generation) return;
            if (table.TryGetValue(key, out var pair))
            {
                pair.Count++;
                table[key] = pair;
                return;
            }
            table[key] = new Pair { A = e.A, B = e.B, Count = 1, BeganAt = _dispatchCount, Point = e.Point, Normal = e.Normal };
            Deliver(e.A, e.B, e.Trigger, begin: true, e.Point, e.Normal);
            return;
        }
        if (!table.TryGetValue(key, out var existing)) return;
        if (existing.Count > 1)
        {
            existing.Count--;
            table[key] = existing;
            return;
        }
        table.Remove(key);
        Deliver(existing.A, existing.B, e.Trigger, begin: false, default, default);
    }

    private void DeliverStays()
    {
        if (_solid.Count == 0 && _trigger.Count == 0) return;
        _stayScratch.Clear();
        foreach (var p in _solid.Values) if (p.BeganAt != _dispatchCount) _stayScratch.Add(p);
        int solidCount = _stayScratch.Count;
        foreach (var p in _trigger.Values) if (p.BeganAt != _dispatchCount) _stayScratch.Add(p);
        for (int i = 0; i < _stayScratch.Count; i++)
        {
            var p = _stayScratch[i];
            // A pair whose collider left during this loop has an end queued; it gets no stay.
            if (!p.A.IsSimulated || !p.B.IsSimulated) continue;
            bool trigger = i >= solidCount;
            DeliverStay(p.A, p.B, trigger, p.Point, -p.Normal);
            DeliverStay(p.B, p.A, trigger, p.Point, p.Normal);
        }
        _stayScratch.Clear();
    }

    /// <summary>To both sides; the solver's normal points from A to B, and each side gets the one facing it.</summary>
    private static void Deliver(Collider a, Collider b, bool trigger, bool begin, Vector2 point, Vector2 normal)
    {
        DeliverTo(a, b, trigger, begin, point, -normal);
        DeliverTo(b, a, trigger, begin, point, normal);
    }

    private static void DeliverTo(Collider self, Collider other, bool trigger, bool begin, Vector2 point, Vector2 normal)
    {
        if (!self.IsAttached || self.GameObject.IsDestroyed) return;
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (trigger)
                {
                    if (b is not ITriggerHandler h) continue;
                    if (begin) h.OnTriggerEnter(other); else h.OnTriggerExit(other);
                }
                else
                {
                    if (b is not IContactHandler h) continue;
                    var contact = new Contact(self, other, point, normal);
                    if (begin) h.OnContactBegin(contact); else h.OnContactEnd(contact);
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b.GetType().Name + (trigger ? (begin ? ".OnTriggerEnter" : ".OnTriggerExit") : (begin ? ".OnContactBegin" : ".OnContactEnd")) + " on " + self.Transform.HierarchyPath);
            }
        }
    }

    private static void DeliverStay(Collider self, Collider other, bool trigger, Vector2 point, Vector2 normal)
    {
        if (!self.IsAttached || self.GameObject.IsDestroyed) return;
        var comps = self.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            try
            {
                if (trigger) (b as ITriggerStayHandler)?.OnTriggerStay(other);
                else (b as IContactStayHandler)?.OnContactStay(new Contact(self, other, point, normal));
            }
            catch (Exception ex)
            {
                Log.Exception(ex, b.GetType().Name + (trigger ? ".OnTriggerStay" : ".OnContactStay") + " on " + self.Transform.HierarchyPath);
            }
        }
    }
}
