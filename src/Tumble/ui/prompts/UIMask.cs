/*
 * Blocks the screen for a limited time or number of presses. ShowMask stores the limits before
 * Show, and OnShow then restarts the press count and the clock. From there FixedUpdate ends the
 * mask on time and OnClickMask ends it on presses, while m_Working keeps the time check idle once
 * the mask is closing.
 */
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// A screen-wide blocker while something runs: it swallows presses, hides itself after <c>m_MaxTime</c> seconds of
/// game time, and after more than <c>m_ClickHideCnt</c> presses (−1: never).
/// </summary>
public sealed class UIMask : SingleWindow<UIMask>
{
    public float m_MaxTime = 1;
    public string m_ClickTip = "";
    public int m_ClickHideCnt = 5;
    public Action? m_ClickCallback;
    public int m_ClickMaskCnt;
    public float m_StartTime;
    public bool m_Working;

    /// <summary>The object whose presses count (the full-screen catcher of the layout).</summary>
    public GameObject? ClickArea;

    protected override void Awake()
    {
        base.Awake();
        if (ClickArea.IsAlive())
        {
            var l = Tumble.UIEventListener.Get(ClickArea);
            if (l is not null) l.onClick = _ => OnClickMask();
        }
    }

    public static void ShowMask(float maxTime = 1, string clickTip = "", int clickHide = 5, Action? clickCallback = null) =>
        Instance._ShowMask(maxTime, clickTip, clickHide, clickCallback);

    public static void HideMask() => Instance._HideMask();

    public void _ShowMask(float maxTime, string clickTip, int clickHide, Action? clickCallback)
    {
        // A call while the mask is up is dropped whole: the first caller's time limit, press limit
        // and callback stay in force.
        if (IsVisible) return;
        m_MaxTime = maxTime;
        m_ClickTip = clickTip ?? "";
        m_ClickCallback = clickCallback;
        m_ClickHideCnt = clickHide;
        Show();
    }

    public void _HideMask()
    {
        m_Working = false;
        Hide(null);
    }

    public override void OnShow()
    {
        m_ClickMaskCnt = 0;
        m_StartTime = Time.TimeF;
        m_Working = true;
    }

    public override void OnHide() => m_Working = false;

    protected override void FixedUpdate()
    {
        if (!m_Working || Time.TimeSinceStart <= m_StartTime + m_MaxTime) return;
        m_Working = false;
        Hide(null);
    }

    public void OnClickMask()
    {
        m_ClickMaskCnt++;
        // With a limit of 5, presses 1 to 5 run the callback; the sixth hides the mask and returns
        // without running it.
        if (m_ClickHideCnt != -1 && m_ClickMaskCnt > m_ClickHideCnt)
        {
            m_Working = false;
            Hide(null);
            return;
        }
        m_ClickCallback?.Invoke();
    }

    public void StopRotate() { }
}
