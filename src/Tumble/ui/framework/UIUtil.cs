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

    // The conversions and look-ups are the game utilities'; windows reach them under these names too.
    public static Vector2 CalUIPosRelateToCanvas(Transform? child, bool includeSelf, string checkCanvasName = "") =>
        GameUtil.CalUIPosRelateToCanvas(child, includeSelf, checkCanvasName);

    public static Vector2 PosScreen2Canvas(Canvas? canvas, Vector2 screenPos, Transform? tf = null, string checkCanvasName = "") =>
        GameUtil.PosScreen2Canvas(canvas, screenPos, tf, checkCanvasName);

    public static Vector2 PosWorld2Canvas(Vector2 pos, Canvas? canvas, Transform? tf = null, string checkCanvasName = "") =>
        GameUtil.PosWorld2Canvas(pos, canvas, tf, checkCanvasName);

    public static Vector2 PosCanvas2Screen(Canvas? canvas, Transform? tf, string checkCanvasName = "") =>
        GameUtil.PosCanvas2Screen(canvas, tf, checkCanvasName);

    public static Vector2 PosCanvas2Screen(Canvas? canvas, Vector2 pos) => GameUtil.PosCanvas2Screen(canvas, pos);

    public static Vector2 PosMouse2Canvas(Canvas? canvas, Transform? tf = null, string checkCanvasName = "") =>
        GameUtil.PosMouse2Canvas(canvas, tf, checkCanvasName);

    public static Vector2 GetClickPos() => GameUtil.GetMousePos();

    /// <summary>The first object named <paramref name="name"/> in a depth-first walk under <paramref name="root"/> (inactive ones too, the root excluded).</summary>
    public static Transform? FindChild(Transform? root, string name) => Util.Find(root, name, includeInactive: true, includeRoot: false);

    public static T? FindChild<T>(Transform? root, string name) where T : class => Util.Find<T>(root, name, includeInactive: true, includeRoot: false);

    public static string TArray2String<T>(IEnumerable<T>? data, char separator) => GameUtil.TArray2String(data, separator);

    /// <summary>Splits and converts; unlike the game utilities' version, a piece that does not convert is logged and skipped.</summary>
    public static T[] String2TArray<T>(string? str, char separator)
    {
        if (string.IsNullOrEmpty(str)) return [];
        var result = new List<T>();
        foreach (var piece in str.Split(separator))
        {
            if (GameUtil.TryConvert<T>(piece, out var value, out var error)) result.Add(value);
            else Log.Error(string.Format("StringToTArray error {0} : cant not change {1} to {2}", error, piece, typeof(T).Name));
        }
        return result.ToArray();
    }

    private static Material? _grayMat;

    /// <summary>The shared greyscale material ("Material/Gray"): a widget or renderer given it is drawn without colour.</summary>
    public static Material GrayMat => _grayMat ??= new Material("Material/Gray", MaterialEffect.Greyscale);

    public static void PlayClick() { }
}

public static class UIUtilCommon
{
    public static void PlayClick() { }
}
