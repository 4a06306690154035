using Tumble.Engine;

/// <summary>Pulls its rectangle inside the safe area at its first frame.</summary>
public sealed class ScreenMatch : Behaviour
{
    public bool forceNoMatch;

    protected override void Start()
    {
        if (!forceNoMatch) SafeArea.ScreenAdaptation_AdaptHair(GameObject.RectTransform, isMatch: true, canvasIsRoot: true);
    }
}

/// <summary>Pushes its rectangle back out by the safe-area insets, so a child of a pulled-in panel covers the screen.</summary>
public sealed class ScreenMatchChildFull : Behaviour
{
    protected override void Start() => SafeArea.ScreenAdaptation_AdaptHair(GameObject.RectTransform, isMatch: false, canvasIsRoot: true);
}

/// <summary>Widens the side margins by <see cref="val"/> on very long landscape screens.</summary>
public sealed class FullScreenCtrMatch : Behaviour
{
    public float val = 142;

    protected override void Awake()
    {
        var rt = GameObject.RectTransform;
        if (rt is null || !SafeArea.ScreenAdaptation_IsFullScreenDevice() || !ScreenAdaptationImpl.IsHorizontalGame()) return;
        rt.OffsetMin = new System.Numerics.Vector2(val, 0);
        rt.OffsetMax = new System.Numerics.Vector2(-val, 0);
    }
}
