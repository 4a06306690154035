using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Tumble.Engine;

/// <summary>
/// The solver's pair tree, with its new pairs handed on in <see cref="ShapeOrder"/> instead of by proxy id.
/// The solver makes the first shape of a reported pair the contact's shape A, and the first pairs reported the first
/// contacts made; both decide a step's outcome where it is finely balanced: a box-box contact takes its normal from
/// A's faces when both faces are as deep (a body that ends a step exactly halfway into a line is pushed out of one
/// side or the other by it), and contacts are solved and their touches reported in the order they were made. Proxy
/// ids come from the slots the shapes before left free, so a level built again in a world that held other levels
/// would otherwise play out otherwise than in a new world.
/// </summary>
internal sealed class OrderedBroadPhase : IBroadPhase
{
    private struct NewPair : IComparable<NewPair>
    {
        public int ProxyA, ProxyB;
        public ShapeOrder OrderA, OrderB;

        public readonly int CompareTo(NewPair other)
        {
            int by = OrderA.CompareTo(other.OrderA);
            return by != 0 ? by : OrderB.CompareTo(other.OrderB);
        }
    }

    private readonly DynamicTreeBroadPhase _tree = new();
    private readonly BroadphaseDelegate _collect;
    private NewPair[] _pairs = new NewPair[16];
    private int _count;

    public OrderedBroadPhase() => _collect = Collect;

    public int ProxyCount => _tree.ProxyCount;

    public void UpdatePairs(BroadphaseDelegate callback)
    {
        _count = 0;
        _tree.UpdatePairs(_collect);
        // A struct that orders itself sorts without a comparer object: nothing is allocated.
        Array.Sort(_pairs, 0, _count);
        for (int i = 0; i < _count; i++) callback(_pairs[i].ProxyA, _pairs[i].ProxyB);
        _count = 0;
    }

    private void Collect(int proxyA, int proxyB)
    {
        var a = _tree.GetProxy(proxyA);
        var b = _tree.GetProxy(proxyB);
        var orderA = ShapeOrder.Of(a.Fixture, a.ChildIndex);
        var orderB = ShapeOrder.Of(b.Fixture, b.ChildIndex);
        if (orderB.CompareTo(orderA) < 0)
        {
            (proxyA, proxyB) = (proxyB, proxyA);
            (orderA, orderB) = (orderB, orderA);
        }
        if (_count == _pairs.Length) Array.Resize(ref _pairs, _pairs.Length * 2);
        _pairs[_count++] = new NewPair { ProxyA = proxyA, ProxyB = proxyB, OrderA = orderA, OrderB = orderB };
    }

    public bool TestOverlap(int proxyIdA, int proxyIdB) => _tree.TestOverlap(proxyIdA, proxyIdB);

    public int AddProxy(ref AABB aabb) => _tree.AddProxy(ref aabb);

    public void RemoveProxy(int proxyId) => _tree.RemoveProxy(proxyId);

    public void MoveProxy(int proxyId, ref AABB aabb, AVector2 displacement) => _tree.MoveProxy(proxyId, ref aabb, displacement);

    public void SetProxy(int proxyId, ref FixtureProxy proxy) => _tree.SetProxy(proxyId, ref proxy);

    public FixtureProxy GetProxy(int proxyId) => _tree.GetProxy(proxyId);

    public void TouchProxy(int proxyId) => _tree.TouchProxy(proxyId);

    public void GetFatAABB(int proxyId, out AABB aabb) => _tree.GetFatAABB(proxyId, out aabb);

    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => _tree.Query(callback, ref aabb);

    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => _tree.RayCast(callback, ref input);

    public void ShiftOrigin(AVector2 newOrigin) => _tree.ShiftOrigin(newOrigin);
}
