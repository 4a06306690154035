using System.Numerics;

namespace Tumble.Engine;

/// <summary>A rectangle in the space of its parent rectangle, placed by anchors, pivot and offsets.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// The transform of a widget. Its local position is derived from the parent rectangle: the anchor reference point
/// (anchors interpolated by the pivot inside the parent rectangle) plus <see cref="AnchoredPosition"/>; its size is
/// <see cref="SizeDelta"/> plus the anchors' spread of the parent size. Under a non-rectangle parent the anchors
/// collapse onto the parent's origin. Setting the local (or world) position directly moves the anchored position
/// with it, so code that places a widget by position keeps its place through the next layout.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _laidOutPosition;
    private bool _applying;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Relayout();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Relayout();
        }
    }

    private RectF ParentRect => Parent is RectTransform p ? p.Rect : new RectF(0, 0, 0, 0);

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return _sizeDelta + (_anchorMax - _anchorMin) * pr.Size;
        }
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var pr = ParentRect;
        var spread = (_anchorMax - _anchorMin) * pr.Size;
        var sd = _sizeDelta;
        if (axis == 0) sd.X = size - spread.X; else sd.Y = size - spread.Y;
        SizeDelta = sd;
    }

    /// <summary>Fills the parent rectangle exactly.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = Vector2.Zero;
        _anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var r = Rect;
        corners[0] = TransformPoint(new Vector2(r.X, r.Y));
        corners[1] = TransformPoint(new Vector2(r.X, r.YMax));
        corners[2] = TransformPoint(new Vector2(r.XMax, r.YMax));
        corners[3] = TransformPoint(new Vector2(r.XMax, r.Y));
    }

    /// <summary>The axis-aligned bounds of the rectangle in world space.</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
        }
    }

    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world));

    private Vector2 AnchorReference()
    {
        var pr = ParentRect;
        var lerp = new Vector2(
            _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X,
            _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
        return pr.Min + lerp * pr.Size;
    }

    /// <summary>Recomputes the local position from the anchors and lays out the children again.</summary>
    public void Relayout()
    {
        if (_applying) return;
        _applying = true;
        try
        {
            _laidOutPosition = AnchorReference() + _anchoredPosition;
            LocalPosition = _laidOutPosition;
        }
        finally { _applying = false; }
        foreach (var c in ChildList)
            if (c is RectTransform rc) rc.Relayout();
    }

    protected override void OnTransformChanged()
    {
        // Only a position set from outside differs from the laid-out one; a parent's move leaves ours alone.
        if (_applying || LocalPosition == _laidOutPosition) return;
        _laidOutPosition = LocalPosition;
        _anchoredPosition = LocalPosition - AnchorReference();
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            _laidOutPosition = LocalPosition;
            _anchoredPosition = LocalPosition - AnchorReference();
        }
        Relayout();
    }
}
