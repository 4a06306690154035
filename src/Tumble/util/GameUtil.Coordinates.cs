using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

// Canvas coordinates have their origin at the canvas centre; screen coordinates are game-screen pixels, y up.
public static partial class GameUtil
{
    /// <summary>The pointer's screen position (touch and mouse arrive through the same pointer events).</summary>
    public static Vector2 GetMousePos() => Input.MousePosition;

    /// <summary>
    /// The sum of the local positions of <paramref name="child"/> (with <paramref name="includeSelf"/>) and its
    /// ancestors, stopping before the first ancestor with a canvas of the given name (any canvas for an empty name).
    /// </summary>
    public static Vector2 CalUIPosRelateToCanvas(Transform? child, bool includeSelf, string checkCanvasName = "")
    {
        var sum = Vector2.Zero;
        if (child is null) return sum;
        if (includeSelf) sum += child.LocalPosition;
        for (var t = child.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null && (string.IsNullOrEmpty(checkCanvasName) || t.GameObject.Name == checkCanvasName)) break;
            sum += t.LocalPosition;
        }
        return sum;
    }

    /// <summary>A screen point in canvas units around the canvas centre, relative to <paramref name="tf"/>'s parent chain when given.</summary>
    public static Vector2 PosScreen2Canvas(Canvas? canvas, Vector2 screenPos, Transform? tf = null, string checkCanvasName = "")
    {
        if (!canvas.IsAlive() || Screen.Width <= 0 || Screen.Height <= 0) return Vector2.Zero;
        var size = canvas!.Size;
        var p = screenPos / new Vector2(Screen.Width, Screen.Height) * size - size / 2;
        if (tf is not null) p -= CalUIPosRelateToCanvas(tf, false, checkCanvasName);
        return p;
    }

    public static Vector2 PosWorld2Canvas(Vector2 pos, Canvas? canvas, Transform? tf = null, string checkCanvasName = "")
    {
        var cam = Camera.Main;
        if (!canvas.IsAlive() || cam is null) return Vector2.Zero;
        return PosScreen2Canvas(canvas, cam.WorldToScreenPoint(pos), tf, checkCanvasName);
    }

    public static Vector2 PosCanvas2Screen(Canvas? canvas, Transform? tf, string checkCanvasName = "")
    {
        if (!canvas.IsAlive() || tf is null) return Vector2.Zero;
        return PosCanvas2Screen(canvas, CalUIPosRelateToCanvas(tf, true, checkCanvasName));
    }

    public static Vector2 PosCanvas2Screen(Canvas? canvas, Vector2 pos)
    {
        if (!canvas.IsAlive()) return Vector2.Zero;
        var size = canvas!.Size;
        if (size.X == 0 || size.Y == 0) return Vector2.Zero;
        return (pos + size / 2) / size * new Vector2(Screen.Width, Screen.Height);
    }

    public static Vector2 PosMouse2Canvas(Canvas? canvas, Transform? tf = null, string checkCanvasName = "") =>
        PosScreen2Canvas(canvas, GetMousePos(), tf, checkCanvasName);

    /// <summary>A screen point as a local point of <paramref name="rect"/> (the widgets draw without a camera of their own).</summary>
    public static Vector2 PosScreen2Canvas(RectTransform? rect, Vector2 screenPoint) =>
        rect is null ? Vector2.Zero : rect.InverseTransformPoint(screenPoint);

    public static Vector2 PosWorld2Canvas(RectTransform? rect, Vector2 pos)
    {
        var cam = Camera.Main;
        return rect is null || cam is null ? Vector2.Zero : PosScreen2Canvas(rect, cam.WorldToScreenPoint(pos));
    }

    public static Vector2 PosMouse2Canvas(RectTransform? rect) => PosScreen2Canvas(rect, GetMousePos());
}
