using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// Ray casts and point queries. The solver reports ray hits in no useful order, a shape once per child (a chain
/// many times) and nothing for a ray that starts inside a shape; so every hit is collected, filtered by layer,
/// kept once per collider (the nearest), completed by a point query at the origin, and sorted nearest first (hits
/// as far away in the order their colliders were made).
/// </summary>
internal sealed class RayQuery
{
    /// <summary>Rays longer than this (a million units) are cut: the solver works in finite numbers.</summary>
    private const float MaxLengthMetres = 10_000f;

    private readonly PhysicsWorld _world;
    private readonly RayCastReportFixtureDelegate _onRay;
    private readonly QueryReportFixtureDelegate _onPoint;
    private List<RaycastHit> _results = null!;
    private int _mask;
    private bool _triggers;
    private float _lengthUnits;
    private AVector2 _origin;
    private Vector2 _direction;

    public RayQuery(PhysicsWorld world)
    {
        _world = world;
        _onRay = OnRay;
        _onPoint = OnPoint;
    }

    public void Cast(Vector2 origin, Vector2 direction, float distance, int layerMask, bool includeTriggers, List<RaycastHit> results)
    {
        results.Clear();
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return;
        _world.SyncTransforms();
        _results = results;
        _mask = layerMask;
        _triggers = includeTriggers;
        _origin = PhysicsUnits.ToMetres(origin);
        float len = direction.Length();
        _direction = len > 1e-6f && float.IsFinite(len) ? direction / len : Vector2.Zero;
        float metres = float.IsNaN(distance) ? 0 : Math.Min(distance * PhysicsUnits.MetresPerUnit, MaxLengthMetres);
        _lengthUnits = metres * PhysicsUnits.UnitsPerMetre;
        if (_direction != Vector2.Zero && metres > 0)
        {
            var end = new AVector2(_origin.X + _direction.X * metres, _origin.Y + _direction.Y * metres);
            _world.Solver.RayCast(_onRay, _origin, end);
        }
        var box = new AABB(_origin - new AVector2(1e-4f, 1e-4f), _origin + new AVector2(1e-4f, 1e-4f));
        _world.Solver.QueryAABB(_onPoint, ref box);
        SortByDistance(results);
        _results = null!;
    }

    private bool Accepts(Fixture f, out Collider collider)
    {
        collider = (f.Tag as Collider)!;
        if (collider is null) return false;
        if (f.IsTrigger() && !_triggers) return false;
        return (_mask & (1 << collider.GameObject.Layer)) != 0;
    }

    private float OnRay(Fixture f, AVector2 point, AVector2 normal, float fraction)
    {
        if (!Accepts(f, out var collider)) return -1;
        Keep(new RaycastHit(collider, PhysicsUnits.ToUnits(point), PhysicsUnits.ToNumerics(normal), fraction * _lengthUnits));
        // Go on to the end of the ray: every hit is wanted.
        return 1;
    }

    private bool OnPoint(Fixture f)
    {
        if (!Accepts(f, out var collider) || !f.TestPoint(ref _origin)) return true;
        Keep(new RaycastHit(collider, PhysicsUnits.ToUnits(_origin), -_direction, 0));
        return true;
    }

    private void Keep(in RaycastHit hit)
    {
        for (int i = 0; i < _results.Count; i++)
        {
            if (_results[i].Collider != hit.Collider) continue;
            if (hit.Distance < _results[i].Distance) _results[i] = hit;
            return;
        }
        _results.Add(hit);
    }

    /// <summary>Hits as far away come in the order the colliders were made, not in the order the tree holds them.</summary>
    private static bool Farther(in RaycastHit a, in RaycastHit b) =>
        a.Distance > b.Distance || (a.Distance == b.Distance && a.Collider.Id > b.Collider.Id);

    private static void SortByDistance(List<RaycastHit> hits)
    {
        // Few hits, and no comparer object: insertion sort.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && Farther(hits[j], h))
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }
}
