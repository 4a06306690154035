/*
 * Keeps line objects stretched between pairs of moving points. Assigning NextDrawLine adds two
 * pairs and lets each lineData instantiate its line from the shared template. Update then has
 * every pair re-read its points and set its line's position, rotation and size. A pair whose line
 * could not be made stays listed and is tried again at the next assignment.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>Lines that join moving points, kept on them every frame.</summary>
public sealed class DrawLine : Behaviour
{
    public static float width = 1.3f;

    public Transform? start1;
    public Transform? start2;
    public Transform? end1;
    public Transform? end2;
    public List<lineData> lineDatas = new();

    /// <summary>Joins this line's two start points to <paramref name="value"/>'s two end points.</summary>
    public DrawLine? NextDrawLine
    {
        set
        {
            if (!value.IsAlive() || value == this) return;
            lineDatas.Add(new lineData { start = start1, end = value!.end1 });
            lineDatas.Add(new lineData { start = start2, end = value.end2 });
            // Init also runs on older pairs, and returns at once where the image is still alive.
            foreach (var l in lineDatas) l.Init(Transform);
        }
    }

    protected override void Update()
    {
        foreach (var l in lineDatas) l.Follow();
    }
}

/// <summary>One drawn line between two points.</summary>
public sealed class lineData
{
    public Transform? start;
    public Transform? end;
    public RectTransform? image;
    private ISized? _sized;

    public void Init(Transform holder)
    {
        if (!start.IsAlive() || !end.IsAlive() || image.IsAlive()) return;
        var template = ResourceData.Instance.DrawLine;
        if (template is null) return;
        var go = template.Instantiate(holder);
        go.Transform.LocalScale = Vector2.One;
        image = go.Transform as RectTransform;
        _sized = RingSegment.Sized(go);
        // Undo the grandparent's scale so the line keeps its size whatever the level's scale.
        var g = holder.Parent?.Parent?.LocalScale ?? Vector2.One;
        // A zero scale cannot be divided by, so holder and line then keep the scales they have.
        if (g.X == 0) return;
        // A grandparent scale of (2, 2) gives the holder (1, 1) and the line (0.5, 0.5).
        holder.LocalScale = g / g.X;
        go.Transform.LocalScale = new Vector2(1 / g.X, 1 / g.X);
        // Without a RectTransform, Follow moves this plain transform and sizes the line through
        // ISized.
        if (image is null && _sized is not null) _follower = go.Transform;
    }

    private Transform? _follower;

    public void Follow()
    {
        if (!start.IsAlive() || !end.IsAlive()) return;
        var t = image.IsAlive() ? image : _follower.IsAlive() ? _follower : null;
        if (t is null) return;
        var s = start!.Position;
        var e = end!.Position;
        float d = Vector2.Distance(s, e);
        float angle = Util.angle_360(s - e, start.Right);
        t.Position = (s + e) / 2;
        t.Rotation = angle;
        if (image is not null)
        {
            image.SetSizeWithCurrentAnchors(0, d);
            image.SetSizeWithCurrentAnchors(1, DrawLine.width);
        }
        else if (_sized is not null) _sized.Size = new Vector2(d, DrawLine.width);
    }
}
