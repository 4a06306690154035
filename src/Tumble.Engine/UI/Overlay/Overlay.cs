using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// Immediate-mode drawing on top of everything, in screen pixels (origin bottom-left, y up), for debug tools:
/// call <see cref="Box"/>, <see cref="Line"/>, <see cref="Text"/> each frame you want the shape shown. The calls of
/// a frame are kept until that frame is drawn, then forgotten. The first call creates the one drawing object.
/// </summary>
public static class Overlay
{
    /// <summary>Above every game and widget layer.</summary>
    public const int SortingLayer = 1 << 24;

    private static readonly DrawList Pending = new();
    private static OverlayRenderer? _renderer;
    private static long _frame = -1;

    /// <summary>Commands waiting for this frame's drawing.</summary>
    public static int PendingCount => Pending.Count;

    public static void Box(RectF rect, Color color, bool filled = true, float lineWidth = 1)
    {
        EnsureRenderer();
        if (filled)
        {
            Pending.Rect(rect.Min, rect.Max, color);
            return;
        }
        var a = rect.Min;
        var b = new Vector2(rect.XMax, rect.Y);
        var c = rect.Max;
        var d = new Vector2(rect.X, rect.YMax);
        Pending.Line(a, b, lineWidth, color);
        Pending.Line(b, c, lineWidth, color);
        Pending.Line(c, d, lineWidth, color);
        Pending.Line(d, a, lineWidth, color);
    }

    public static void Line(Vector2 a, Vector2 b, Color color, float width = 1)
    {
        EnsureRenderer();
        Pending.Line(a, b, width, color);
    }

    public static void Circle(Vector2 centre, float radius, Color color)
    {
        EnsureRenderer();
        Pending.Circle(centre, radius, color);
    }

    /// <summary>Text whose line box has its top-left (or top-centre, top-right) at <paramref name="topAnchor"/>.</summary>
    public static void Text(string text, Vector2 topAnchor, float size, Color color, TextAlign align = TextAlign.Left, float maxWidth = 0)
    {
        EnsureRenderer();
        Pending.Text(text, topAnchor, size, color, align, maxWidth);
    }

    /// <summary>A labelled box that reports whether the primary pointer was released on it this frame.</summary>
    public static bool Button(RectF rect, string label, Color background, Color textColor, float textSize = 20)
    {
        Box(rect, background);
        Text(label, new Vector2(rect.Center.X, rect.Center.Y + textSize * 0.6f), textSize, textColor, TextAlign.Center);
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Kind == PointerEventKind.Up && events[i].Button == 0 && rect.Contains(events[i].Position)) return true;
        return false;
    }

    private static void EnsureRenderer()
    {
        // Calls of a frame that was never drawn (a headless run) are dropped rather than piling up.
        if (Time.FrameCount != _frame)
        {
            Pending.Clear();
            _frame = Time.FrameCount;
        }
        if (_renderer.IsAlive() && _renderer!.GameObject.ActiveInHierarchy) return;
        _renderer = World.Current.FindObjectOfType<OverlayRenderer>();
        if (_renderer is not null) return;
        var go = new GameObject("Overlay");
        _renderer = go.AddComponent<OverlayRenderer>();
    }

    /// <summary>Copies the frame's calls into the draw list and forgets them.</summary>
    internal static void Flush(DrawList into)
    {
        foreach (ref readonly var cmd in Pending.Commands)
        {
            ref var c = ref into.Add(cmd.Kind);
            int seq = c.Sequence;
            c = cmd;
            c.Sequence = seq;
            c.Space = DrawSpace.Screen;
            c.SortingLayer = SortingLayer;
            c.Order = 0;
            c.Clip = default;
        }
        Pending.Clear();
    }

    /// <summary>Drops what was queued (a new world in tests).</summary>
    public static void Clear() => Pending.Clear();
}

/// <summary>The one renderer that emits the overlay's calls, above everything.</summary>
public sealed class OverlayRenderer : Renderer
{
    public OverlayRenderer()
    {
        space = DrawSpace.Screen;
        sortingLayer = Overlay.SortingLayer;
    }

    protected internal override void Draw(DrawList list) => Overlay.Flush(list);
}
