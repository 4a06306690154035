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
/// collapse onto the parent's origin.
/// </summary>
public class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private bool _applying;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; Relayout(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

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

    public bool ContainsWorldPoint(Vector2 world) => Rect.Contains(InverseTransformPoint(world));

    /// <summary>Recomputes the local position from the anchors and lays out the children again.</summary>
    public void Relayout()
    {
        if (_applying) return;
        _applying = true;
        try
        {
            var pr = ParentRect;
            var lerp = new Vector2(
                _anchorMin.X + (_anchorMax.X - _anchorMin.X) * _pivot.X,
                _anchorMin.Y + (_anchorMax.Y - _anchorMin.Y) * _pivot.Y);
            var anchorRef = pr.Min + lerp * pr.Size;
            LocalPosition = anchorRef + _anchoredPosition;
        }
        finally { _applying = false; }
        foreach (var c in ChildList)
            if (c is RectTransform rc) rc.Relayout();
    }
}
