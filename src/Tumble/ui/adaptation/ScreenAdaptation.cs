using System.Numerics;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The platform's source of the safe area (the screen part free of notches, rounded corners and system bars), in
/// game-screen pixels. The desktop has none: the safe area is the whole game screen.
/// </summary>
public class ScreenAdaptationImpl
{
    public virtual RectF GetSafeArea() => DefaultSafeArea();

    public static RectF DefaultSafeArea() => new(0, 0, Screen.Width, Screen.Height);

    public static bool IsHorizontalGame() => Screen.Height < Screen.Width;

    /// <summary>
    /// The rectangle insets are measured against: the root of <paramref name="tf"/>'s hierarchy, or the nearest
    /// ancestor with a canvas (else the top). A root that is not a rectangle falls back to the nearest canvas.
    /// </summary>
    public static RectTransform? GetUICanvas(Transform? tf, bool canvasIsRoot)
    {
        if (tf is null) return null;
        if (canvasIsRoot && tf.Root is RectTransform root) return root;
        Transform t = tf;
        for (; t.Parent is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is not null) return t as RectTransform;
        return t as RectTransform;
    }
}

public class ScreenAdaptationiOSImpl : ScreenAdaptationImpl { }

/// <summary>The safe area as asked once from the source and kept.</summary>
public sealed class ScreenAdaptation
{
    public ScreenAdaptationImpl? sdk;
    public RectF safeArea;
    public bool hadSafeArea;

    public RectF GetSafeArea()
    {
        if (hadSafeArea) return safeArea;
        safeArea = sdk?.GetSafeArea() ?? ScreenAdaptationImpl.DefaultSafeArea();
        hadSafeArea = true;
        return safeArea;
    }
}

/// <summary>The safe-area insets as fractions: <c>min</c> = (left, bottom) of W and H, <c>max</c> = (right, top).</summary>
public struct ScreenAdaptation_SafeAreaData
{
    public Vector2 min;
    public Vector2 max;
}

/// <summary>
/// The safe-area operations of the SDK manager, which forwards to these. <see cref="Create"/> is its creation hook
/// for the adaptation object (install a platform source there); results are computed once and kept until
/// <see cref="Reset"/>.
/// </summary>
public static class SafeArea
{
    /// <summary>Builds the adaptation object; none means the whole screen is safe.</summary>
    public static Func<ScreenAdaptation?> Create { get => Hooks.Current.CreateScreenAdaptation; set => Hooks.Current.CreateScreenAdaptation = value; }

    private static ScreenAdaptation? m_ScreenAdaptation;
    private static bool _created;
    private static int m_ScreenAdaptation_NeedMatchSceen = -1;
    private static ScreenAdaptation_SafeAreaData? _data;

    /// <summary>Forgets what was computed (a new source, a new screen size, a test).</summary>
    public static void Reset()
    {
        m_ScreenAdaptation = null;
        _created = false;
        m_ScreenAdaptation_NeedMatchSceen = -1;
        _data = null;
    }

    private static ScreenAdaptation? Adaptation
    {
        get
        {
            if (!_created)
            {
                _created = true;
                m_ScreenAdaptation = Create();
            }
            return m_ScreenAdaptation;
        }
    }

    public static RectF ScreenAdaptation_GetSafeArea() => Adaptation?.GetSafeArea() ?? ScreenAdaptationImpl.DefaultSafeArea();

    public static bool ScreenAdaptation_NeedMatchHair()
    {
        if (m_ScreenAdaptation_NeedMatchSceen < 0)
        {
            var r = ScreenAdaptation_GetSafeArea();
            int x = (int)r.X, y = (int)r.Y, w = (int)r.Width, h = (int)r.Height;
            bool need = ScreenAdaptationImpl.IsHorizontalGame() ? x != 0 || w != Screen.Width : y != 0 || h != Screen.Height;
            m_ScreenAdaptation_NeedMatchSceen = need ? 1 : 0;
        }
        return m_ScreenAdaptation_NeedMatchSceen == 1;
    }

    public static ScreenAdaptation_SafeAreaData ScreenAdaptation_GetSafeAreaData()
    {
        if (_data is ScreenAdaptation_SafeAreaData d) return d;
        var r = ScreenAdaptation_GetSafeArea();
        float W = Screen.Width, H = Screen.Height;
        d = W <= 0 || H <= 0
            ? default
            : new ScreenAdaptation_SafeAreaData
            {
                min = new Vector2(r.X / W, r.Y / H),
                max = new Vector2((W - r.X - r.Width) / W, (H - r.Y - r.Height) / H),
            };
        _data = d;
        return d;
    }

    /// <summary>Pulls <paramref name="tf"/> in by the insets (<paramref name="isMatch"/>) or pushes it out by them.</summary>
    public static void ScreenAdaptation_AdaptHair(RectTransform? tf, bool isMatch, bool canvasIsRoot)
    {
        if (tf is null || !ScreenAdaptation_NeedMatchHair()) return;
        var canvas = ScreenAdaptationImpl.GetUICanvas(tf, canvasIsRoot);
        if (canvas is null) return;
        // A canvas places itself lazily; make sure its size is the one for this screen.
        canvas.GameObject.GetComponent<Canvas>()?.EnsureLayout();
        var size = canvas.Size;
        var data = ScreenAdaptation_GetSafeAreaData();
        float left = data.min.X * size.X, bottom = data.min.Y * size.Y;
        float right = data.max.X * size.X, top = data.max.Y * size.Y;
        if (isMatch)
        {
            tf.OffsetMin = new Vector2(left, bottom);
            tf.OffsetMax = new Vector2(-right, -top);
        }
        else
        {
            tf.OffsetMin = new Vector2(-left, -bottom);
            tf.OffsetMax = new Vector2(right, top);
        }
    }

    public static bool ScreenAdaptation_IsFullScreenDevice()
    {
        float W = Screen.Width, H = Screen.Height;
        if (W <= 0 || H <= 0) return false;
        return W / H > 2 || H / W > 2;
    }
}
