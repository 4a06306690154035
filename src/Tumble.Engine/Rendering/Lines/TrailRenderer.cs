using System.Numerics;

namespace Tumble.Engine;

/// <summary>
/// A trail behind a moving object: after each frame's movement the object's world position is recorded (when it
/// moved at least <see cref="minVertexDistance"/>), and each point is kept for <see cref="time"/> seconds of game
/// time. Segments are drawn from the oldest point to the object, width and colour running from the start values
/// at the object to the end values at points <see cref="time"/> old, so the tail fades as it ages. A paused game
/// (time scale 0) freezes the trail.
/// </summary>
public sealed class TrailRenderer : MaterialRenderer
{
    public float time = 0.5f;
    public float minVertexDistance = 1f;
    public float startWidth = 10f;
    public float endWidth;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0);
    /// <summary>False: no new points; the existing ones age out.</summary>
    public bool emitting = true;

    private struct TrailPoint
    {
        public Vector2 Position;
        public double Born;
    }

    // A ring of points, oldest at _first; it grows by doubling, so a warm trail never allocates.
    private TrailPoint[] _points = new TrailPoint[32];
    private int _first;
    private int _count;

    /// <summary>Recorded points (the object's current position is drawn on top of them).</summary>
    public int PointCount => _count;

    /// <summary>The recorded position <paramref name="index"/> (0 is the oldest).</summary>
    public Vector2 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        return At(index).Position;
    }

    /// <summary>Forgets every point (after a teleport, say), so no segment spans the jump.</summary>
    public void Clear()
    {
        _first = 0;
        _count = 0;
    }

    protected internal override void LateUpdate()
    {
        double now = Time.TimeSinceStart;
        while (_count > 0 && now - At(0).Born >= time)
        {
            _first = (_first + 1) % _points.Length;
            _count--;
        }
        if (!emitting) return;
        var p = Transform.Position;
        if (_count > 0 && Vector2.Distance(At(_count - 1).Position, p) < minVertexDistance) return;
        if (_count == _points.Length) Grow();
        ref var slot = ref _points[(_first + _count) % _points.Length];
        slot.Position = p;
        slot.Born = now;
        _count++;
    }

    protected internal override void Draw(DrawList list)
    {
        if (_count == 0) return;
        double now = Time.TimeSinceStart;
        var tint = MaterialTint;
        for (int i = 0; i + 1 < _count; i++)
            Segment(list, At(i).Position, At(i + 1).Position, (now - At(i).Born + now - At(i + 1).Born) * 0.5, tint);
        // The object has moved less than the spacing since the newest point: keep the trail attached to it.
        var head = Transform.Position;
        ref readonly var newest = ref At(_count - 1);
        if (emitting && head != newest.Position) Segment(list, newest.Position, head, (now - newest.Born) * 0.5, tint);
    }

    private void Segment(DrawList list, Vector2 a, Vector2 b, double age, Color tint)
    {
        float t = time > 0 ? Math.Clamp((float)(age / time), 0, 1) : 1;
        ref var c = ref list.Add(DrawKind.Line);
        c.A = a;
        c.B = b;
        c.Width = startWidth + (endWidth - startWidth) * t;
        c.Color = Color.Lerp(startColor, endColor, t) * tint;
        ApplyMaterial(ref c);
    }

    private ref TrailPoint At(int index) => ref _points[(_first + index) % _points.Length];

    private void Grow()
    {
        var bigger = new TrailPoint[_points.Length * 2];
        for (int i = 0; i < _count; i++) bigger[i] = At(i);
        _points = bigger;
        _first = 0;
    }
}
