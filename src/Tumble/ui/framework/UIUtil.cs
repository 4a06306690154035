using System.Globalization;
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>Helpers of the windows: adding template copies, canvas and screen conversions, child look-ups, text lists.</summary>
public static class UIUtil
{
    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>, at the parent's origin, in its layer, active.</summary>
    public static GameObject? AddChild(GameObject? parent, Template? template)
    {
        if (!parent.IsAlive() || template is null) return null;
        var go = template.Instantiate(parent!.Transform);
        var t = go.Transform;
        t.LocalPosition = Vector2.Zero;
        t.LocalRotation = 0;
        t.LocalScale = Vector2.One;
        go.Layer = parent.Layer;
        go.SetActive(true);
        return go;
    }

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
        PosScreen2Canvas(canvas, GetClickPos(), tf, checkCanvasName);

    /// <summary>The pointer's screen position (touch and mouse arrive through the same pointer events).</summary>
    public static Vector2 GetClickPos() => Input.MousePosition;

    /// <summary>The first object named <paramref name="name"/> in a depth-first walk under <paramref name="root"/> (inactive ones too, the root excluded).</summary>
    public static Transform? FindChild(Transform? root, string name)
    {
        if (root is null) return null;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var c = root.GetChild(i);
            if (c.GameObject.Name == name) return c;
            var deeper = FindChild(c, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    public static T? FindChild<T>(Transform? root, string name) where T : class => FindChild(root, name)?.GameObject.GetComponent<T>();

    public static string TArray2String<T>(IEnumerable<T>? data, char separator) =>
        data is null ? "" : string.Join(separator, data.Select(d => Convert.ToString(d, CultureInfo.InvariantCulture)));

    /// <summary>Splits and converts; a piece that does not convert is logged and skipped.</summary>
    public static T[] String2TArray<T>(string? str, char separator)
    {
        if (string.IsNullOrEmpty(str)) return [];
        var result = new List<T>();
        foreach (var piece in str.Split(separator))
        {
            try
            {
                var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
                object value = target.IsEnum ? Enum.Parse(target, piece) : Convert.ChangeType(piece, target, CultureInfo.InvariantCulture);
                result.Add((T)value);
            }
            catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException or ArgumentException)
            {
                Log.Error(string.Format("StringToTArray error {0} : cant not change {1} to {2}", ex.Message, piece, typeof(T).Name));
            }
        }
        return result.ToArray();
    }

    public static void PlayClick() { }
}

public static class UIUtilCommon
{
    public static void PlayClick() { }
}
