using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// A path through waypoints given in the object's local space, straight between them or smoothed into a
/// Catmull-Rom curve that passes through every waypoint. The curve is sampled once into a table of cumulative
/// lengths so movers can travel it at an even speed: a parameter along the curve is not a distance along it.
/// </summary>
public sealed class WaypointPath : Behaviour
{
    /// <summary>Samples per curved span; enough that the chord length stays within a fraction of a percent of the arc.</summary>
    public const int SamplesPerSpan = 16;

    public List<Vector2> waypoints = new();
    public bool closed;
    public bool smooth = true;

    private Vector2[] _points = [];
    private float[] _lengths = [];
    private bool _built;

    /// <summary>Length of the whole path in world units of the path's own space (local to its object).</summary>
    public float Length
    {
        get
        {
            Build();
            return _lengths.Length == 0 ? 0 : _lengths[^1];
        }
    }

    /// <summary>Rebuilds the sample table after the waypoints changed.</summary>
    public void Rebuild() => _built = false;

    /// <summary>The last waypoint in world space; the object's own position when there is none.</summary>
    public Vector2 LastWaypointWorld =>
        waypoints.Count == 0 ? Transform.Position : Transform.TransformPoint(waypoints[^1]);

    /// <summary>The local point and the unit direction of travel at <paramref name="distance"/> along the path.</summary>
    public void Evaluate(float distance, out Vector2 point, out Vector2 direction)
    {
        Build();
        if (_points.Length == 0)
        {
            point = Vector2.Zero;
            direction = Vector2.UnitX;
            return;
        }
        if (_points.Length == 1)
        {
            point = _points[0];
            direction = Vector2.UnitX;
            return;
        }
        float total = _lengths[^1];
        distance = Math.Clamp(distance, 0, total);
        int hi = Array.BinarySearch(_lengths, distance);
        if (hi < 0) hi = ~hi;
        hi = Math.Clamp(hi, 1, _points.Length - 1);
        int lo = hi - 1;
        float span = _lengths[hi] - _lengths[lo];
        float t = span <= 0 ? 0 : (distance - _lengths[lo]) / span;
        point = Vector2.Lerp(_points[lo], _points[hi], t);
        var d = _points[hi] - _points[lo];
        direction = d.LengthSquared() > 0 ? Vector2.Normalize(d) : Vector2.UnitX;
    }

    /// <summary>The world point at <paramref name="distance"/> along the path.</summary>
    public Vector2 WorldPointAt(float distance)
    {
        Evaluate(distance, out var p, out _);
        return Transform.TransformPoint(p);
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        int n = waypoints.Count;
        if (n == 0)
        {
            _points = [];
            _lengths = [];
            return;
        }
        int spans = closed ? n : n - 1;
        var pts = new List<Vector2>(spans * SamplesPerSpan + 1) { waypoints[0] };
        for (int s = 0; s < spans; s++)
        {
            Vector2 p1 = waypoints[s], p2 = waypoints[(s + 1) % n];
            if (!smooth)
            {
                pts.Add(p2);
                continue;
            }
            Vector2 p0 = Neighbour(s - 1, n), p3 = Neighbour(s + 2, n);
            for (int k = 1; k <= SamplesPerSpan; k++)
                pts.Add(CatmullRom(p0, p1, p2, p3, k / (float)SamplesPerSpan));
        }
        _points = [.. pts];
        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++)
            _lengths[i] = _lengths[i - 1] + Vector2.Distance(_points[i - 1], _points[i]);
    }

    // An open path's ends are mirrored so the curve leaves its first and enters its last waypoint without a kink.
    private Vector2 Neighbour(int i, int n)
    {
        if (closed) return waypoints[((i % n) + n) % n];
        if (i < 0) return 2 * waypoints[0] - waypoints[Math.Min(1, n - 1)];
        if (i >= n) return 2 * waypoints[n - 1] - waypoints[Math.Max(0, n - 2)];
        return waypoints[i];
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2 * p1 + (p2 - p0) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t2 + (3 * p1 - p0 - 3 * p2 + p3) * t3);
    }
}
