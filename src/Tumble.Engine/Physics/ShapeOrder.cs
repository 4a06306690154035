using nkast.Aether.Physics2D.Dynamics;

namespace Tumble.Engine;

/// <summary>
/// An order of the solver's shapes that follows only what a scene made and in which order: the collider's
/// identity (colliders are numbered as they are made), then the fixture's place in it, then the child of a chain.
/// The solver's own numbers for shapes (the pair tree's proxy ids) are handed out from the slots earlier shapes
/// left free, so they follow everything the world held before: two worlds that build the same level pair, query and
/// report its shapes in the same order only when that order is this one.
/// </summary>
internal readonly struct ShapeOrder : IComparable<ShapeOrder>
{
    private readonly long _collider;
    private readonly int _fixture;
    private readonly int _child;

    private ShapeOrder(long collider, int fixture, int child)
    {
        _collider = collider;
        _fixture = fixture;
        _child = child;
    }

    /// <summary>A fixture the engine did not make (none in play) goes after all of the engine's, by the solver's own number.</summary>
    public static ShapeOrder Of(Fixture f, int child)
    {
        if (f.Tag is not Collider c) return new ShapeOrder(long.MaxValue, f.Proxies.Length > child ? f.Proxies[child].ProxyId : 0, child);
        return new ShapeOrder(c.Id, c.Fixtures.IndexOf(f), child);
    }

    public int CompareTo(ShapeOrder other)
    {
        int by = _collider.CompareTo(other._collider);
        if (by != 0) return by;
        by = _fixture.CompareTo(other._fixture);
        return by != 0 ? by : _child.CompareTo(other._child);
    }

    public static bool Before(Fixture a, Fixture b) => Of(a, 0).CompareTo(Of(b, 0)) < 0;

    /// <summary>Shapes found by a query of the pair tree (few), put in this order in place; nothing is allocated.</summary>
    public static void Sort(List<Fixture> fixtures)
    {
        for (int i = 1; i < fixtures.Count; i++)
        {
            var f = fixtures[i];
            int j = i - 1;
            while (j >= 0 && Before(f, fixtures[j]))
            {
                fixtures[j + 1] = fixtures[j];
                j--;
            }
            fixtures[j + 1] = f;
        }
    }
}
