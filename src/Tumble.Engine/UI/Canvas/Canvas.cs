using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// The root of a widget tree drawn over the game screen. A root canvas places its own rectangle on the screen —
/// centred, sized to the screen divided by its <see cref="CanvasScaler"/>'s factor, scaled by that factor — so
/// that every widget's transform below it maps its local rectangle straight to screen pixels. It draws the
/// widgets of its tree in hierarchy order (later siblings on top), applying masks and group alpha on the way.
/// A canvas nested in another is drawn as part of it, unless <see cref="overrideSorting"/> gives it its own
/// place in the draw order (prompt windows sit above the rest that way).
/// </summary>
public sealed class Canvas : Renderer
{
    private static readonly List<Canvas> EnabledCanvases = new();
    private static int _created;

    public bool overrideSorting;

    private readonly int _creationIndex;
    private float _scale = 1;
    private int _laidOutW = -1, _laidOutH = -1;
    private float _laidOutScale = -1;

    public Canvas()
    {
        space = DrawSpace.Screen;
        _creationIndex = ++_created;
    }

    /// <summary>Order among canvases of one sorting layer; higher draws later, on top, and is hit first.</summary>
    public int sortingOrder
    {
        get => orderInLayer;
        set => orderInLayer = value;
    }

    /// <summary>Every enabled canvas on an active object.</summary>
    public static IReadOnlyList<Canvas> All => EnabledCanvases;

    public RectTransform? RectTransform => GameObject.RectTransform;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => IsRootCanvas ? _scale : RootCanvas._scale;

    /// <summary>The canvas size in its own units (1080 × 1920 at the reference shape).</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLayout();
            return RectTransform?.Size ?? Vector2.Zero;
        }
    }

    public bool IsRootCanvas => ParentCanvas is null;

    /// <summary>Whether this canvas has its own place in the draw and hit order.</summary>
    public bool IsSortingRoot => IsRootCanvas || overrideSorting;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var p = ParentCanvas; p is not null; p = p.ParentCanvas) root = p;
            return root;
        }
    }

    internal int CreationIndex => _creationIndex;

    protected internal override void Awake()
    {
        if (RectTransform is null) Log.Error("canvas " + Transform.HierarchyPath + " needs a rectangle transform; it draws nothing");
    }

    protected internal override void OnEnable()
    {
        if (!EnabledCanvases.Contains(this)) EnabledCanvases.Add(this);
        _laidOutW = -1;
        EnsureLayout();
    }

    protected internal override void OnDisable() => EnabledCanvases.Remove(this);

    /// <summary>Re-places a root canvas on the screen when the screen or its scaler changed; cheap otherwise.</summary>
    public void EnsureLayout()
    {
        if (!IsRootCanvas)
        {
            RootCanvas.EnsureLayout();
            return;
        }
        var rt = RectTransform;
        if (rt is null) return;
        var scaler = GetComponent<CanvasScaler>();
        float scale = scaler is not null && scaler.Enabled ? scaler.ComputeScale(Screen.Width, Screen.Height) : 1;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        if (Screen.Width == _laidOutW && Screen.Height == _laidOutH && scale == _laidOutScale) return;
        _laidOutW = Screen.Width;
        _laidOutH = Screen.Height;
        _laidOutScale = scale;
        _scale = scale;
        var parentScale = rt.Parent?.LossyScale ?? Vector2.One;
        rt.LocalRotation = rt.Parent is null ? 0 : -rt.Parent.Rotation;
        rt.LocalScale = new Vector2(
            parentScale.X == 0 ? scale : scale / parentScale.X,
            parentScale.Y == 0 ? scale : scale / parentScale.Y);
        rt.SizeDelta = new Vector2(Screen.Width / scale, Screen.Height / scale);
        rt.Position = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    /// <summary>A screen point in the canvas's local space (origin at the canvas centre, canvas units).</summary>
    public Vector2 ScreenToCanvasPoint(Vector2 screen)
    {
        EnsureLayout();
        return Transform.InverseTransformPoint(screen);
    }

    public Vector2 CanvasToScreenPoint(Vector2 canvasPoint)
    {
        EnsureLayout();
        return Transform.TransformPoint(canvasPoint);
    }

    protected internal override void Draw(DrawList list)
    {
        if (!IsSortingRoot || RectTransform is null) return;
        EnsureLayout();
        if (!IsRootCanvas)
        {
            // Nested: inherits the sorting layer of its root, keeps its own order.
            list.CurrentSortingLayer = RootCanvas.sortingLayer;
        }
        CanvasWalk.Draw(this, list);
    }

    /// <summary>The canvases that own a place in the draw order, bottom first (as they are drawn).</summary>
    internal static void GetSortingRoots(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in EnabledCanvases)
            if (c.IsActiveAndEnabled && c.IsSortingRoot && c.RectTransform is not null) into.Add(c);
        // Insertion sort: a handful of canvases, and no comparer allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var x = into[i];
            int j = i - 1;
            while (j >= 0 && Compare(into[j], x) > 0)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = x;
        }
    }

    private int EffectiveSortingLayer => IsRootCanvas ? sortingLayer : RootCanvas.sortingLayer;

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.EffectiveSortingLayer.CompareTo(b.EffectiveSortingLayer);
        if (c != 0) return c;
        c = a.sortingOrder.CompareTo(b.sortingOrder);
        return c != 0 ? c : a._creationIndex.CompareTo(b._creationIndex);
    }
}
