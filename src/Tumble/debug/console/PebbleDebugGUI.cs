/*
 * Collects log messages in a list and redraws them as an overlay from Update. A message enters
 * through AddLog, which filters it, builds its text and hands it to the outputs that are on; the
 * screen output trims the list before appending. Draw then handles the floating button first and,
 * unless folded, the list, the buttons under it and the setting window. The list and its three
 * counters are shared state and have to change together. Window rectangles count y downwards,
 * while pointer events and the overlay count it upwards, so ToScreen and FromScreen stand between
 * them.
 */
using System.Globalization;
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// The overlay console: messages drawn in immediate mode over everything, with a small floating button that folds
/// and unfolds it, a setting window of toggle buttons, and a capped message list (300 of any kind when dropping by
/// time, else 100 of each kind). By default it only works in the authoring tool; <see cref="Set"/> lifts that.
/// Window rectangles are in screen pixels from the top-left corner.
/// </summary>
public sealed class PebbleDebugGUI : PebbleDebug<PebbleDebugGUI>
{
    public const int MAX_MSG_CNT = 100;
    public const int MaxByTime = 300;
    public const float m_oneHeight = 44;

    public bool m_DoDrawOverlay = true;
    public bool m_LogDeleteByTime = true;
    public bool m_OnlyUseInEditor = true;
    /// <summary>
    /// Number of listed messages of each kind, kept beside the list so that the caps can be checked
    /// without counting.
    /// </summary>
    public int m_CntInfo, m_CntWarning, m_CntError;
    public readonly List<MsgInfo> m_listMsgList = new();
    public Vector2 m_vtScrollView;
    public bool m_ShowNewer, m_ShowSetting, m_IsFold;
    public bool m_ShowError = true, m_ShowWarning = true, m_ShowInfo = true;
    public RectF m_rectMain, m_recSetting, m_rectFloat = new(100, 100, 44, 44);
    public float m_FontSize = 12;
    public readonly List<ExtenActionConfig> CtrAction = new();

    private bool _draggingFloat;
    private Vector2 _floatPress, _floatGrab;
    private bool _draggingList;
    private float _listGrabY, _listGrabScroll;
    /// <summary>
    /// Scratch list for the broken lines of one message, reused to spare a new list per message and
    /// frame.
    /// </summary>
    private readonly List<string> _lines = new();

    protected override void Awake()
    {
        base.Awake();
        float w = Screen.Width, h = Screen.Height;
        // On a 1280 × 720 screen the main window is 655 × 360 at the left, and the setting window
        // takes the remaining 625 pixels from x = 655.
        m_rectMain = new RectF(0, 0, w / 2 + 15, h / 2);
        m_recSetting = new RectF(w / 2 + 15, 0, w / 2 - 15, h / 2);
        // The toggles go straight into CtrAction; AddAction would refuse them here, because with
        // the default switches the console does not count as working yet.
        AddToggle("ReceiveMsg", () => m_ReceiveMsg, v => m_ReceiveMsg = v);
        AddToggle("ToBottom", () => m_ShowNewer, v => m_ShowNewer = v);
        AddToggle("DeleteByTime", () => m_LogDeleteByTime, v => m_LogDeleteByTime = v);
        AddToggle("Info", () => m_ShowInfo, v => m_ShowInfo = v);
        AddToggle("Warn", () => m_ShowWarning, v => m_ShowWarning = v);
        AddToggle("Error", () => m_ShowError, v => m_ShowError = v);
    }

    private void AddToggle(string name, Func<bool> get, Action<bool> set)
    {
        var config = new ExtenActionConfig { name = name, color = get() ? Color.Green : Color.White };
        config.action = c =>
        {
            set(!get());
            // Read back after the set, so the colour shows the state now in force.
            c.color = get() ? Color.Green : Color.White;
        };
        CtrAction.Add(config);
    }

    /// <summary>Whether messages are taken at all: by default only in the authoring tool.</summary>
    private bool Working => !(m_OnlyUseInEditor && !m_IsNowEditor);

    /// <summary>
    /// The editor flags given here decide whether the console works, so with the default switches
    /// AddAction and the log calls have no effect until this has run.
    /// </summary>
    public void Set(bool outConsole, bool outScreen, bool outFile, bool isNowEditor, bool onlyUseInEditor)
    {
        m_OutConsole = outConsole;
        m_OutScreen = outScreen;
        m_IsNowEditor = isNowEditor;
        m_OnlyUseInEditor = onlyUseInEditor;
        SetFileOutput(outFile);
    }

    /// <summary>Adds a setting button, replacing one of the same name; ignored while the console is not working.</summary>
    public void AddAction(ExtenActionConfig? config)
    {
        if (config is null || !m_Active || !Working) return;
        // A replaced button goes to the end of the list and so moves to the last place in the
        // setting window.
        CtrAction.RemoveAll(a => a.name == config.name);
        CtrAction.Add(config);
    }

    public void LogInfo(object? msg, Enum_LogTag tag = Enum_LogTag.All, bool isProtoMsg = false) => AddLog(msg, Enum_LogType.Inf, tag, isProtoMsg);
    public void LogWarn(object? msg, Enum_LogTag tag = Enum_LogTag.All, bool isProtoMsg = false) => AddLog(msg, Enum_LogType.War, tag, isProtoMsg);
    public void LogError(object? msg, Enum_LogTag tag = Enum_LogTag.All, bool isProtoMsg = false) => AddLog(msg, Enum_LogType.Err, tag, isProtoMsg);

    private void AddLog(object? msg, Enum_LogType type, Enum_LogTag tag, bool isProtoMsg)
    {
        // Both gates come before the text is built, so a refused message costs no JSON dump.
        if (!Working || !AddLogCheck(type, tag)) return;
        var text = tag + " " + DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " ->\n" + Body(msg, isProtoMsg);
        if (m_OutScreen) AddToScreen(text, type);
        if (m_OutFile) AddToFile(text);
        if (m_OutConsole) AddToConsole(type, text);
        if (m_OutServer) AddToServer(text);
    }

    private void AddToScreen(string text, Enum_LogType type)
    {
        if (m_LogDeleteByTime)
        {
            if (m_CntInfo + m_CntWarning + m_CntError >= MaxByTime && m_listMsgList.Count > 0)
            {
                // The counter goes down first, while the entry that tells its kind is still at
                // index 0.
                CountOf(m_listMsgList[0].m_logType)--;
                m_listMsgList.RemoveAt(0);
            }
        }
        else if (CountOf(type) >= MAX_MSG_CNT)
        {
            // Messages are appended in order of arrival, so the first match is the oldest of its
            // kind: a 101st warning pushes out the oldest warning and leaves errors and infos
            // alone.
            int oldest = m_listMsgList.FindIndex(m => m.m_logType == type);
            if (oldest >= 0)
            {
                m_listMsgList.RemoveAt(oldest);
                CountOf(type)--;
            }
        }
        CountOf(type)++;
        m_listMsgList.Add(new MsgInfo { m_strMessage = text, m_logType = type });
    }

    /// <summary>
    /// Returns the counter field by reference, so that ++ and -- on the call change the field
    /// itself; kinds other than warning and error count as info.
    /// </summary>
    private ref int CountOf(Enum_LogType type)
    {
        switch (type)
        {
            case Enum_LogType.War: return ref m_CntWarning;
            case Enum_LogType.Err: return ref m_CntError;
            default: return ref m_CntInfo;
        }
    }

    public void ClearMessages()
    {
        m_listMsgList.Clear();
        m_CntInfo = m_CntWarning = m_CntError = 0;
        m_vtScrollView = Vector2.Zero;
    }

    /// <summary>
    /// Filters at drawing time only: a hidden message stays in the list, still counts towards the
    /// cap and shows again when its kind is switched on.
    /// </summary>
    private bool Shows(Enum_LogType type) => type switch
    {
        Enum_LogType.War => m_ShowWarning,
        Enum_LogType.Err => m_ShowError,
        _ => m_ShowInfo,
    };

    protected override void Update()
    {
        // The base class writes the waiting file lines here, so this has to run even when the
        // overlay is not drawn.
        base.Update();
        if (m_Active && m_DoDrawOverlay) Draw();
    }

    /// <summary>A rectangle measured from the top-left corner, as the overlay's bottom-left screen space.</summary>
    private static RectF ToScreen(RectF r) => new(r.X, Screen.Height - r.Y - r.Height, r.Width, r.Height);

    /// <summary>
    /// On a 720 pixel high screen a pointer at y = 576 becomes 144, the lower edge of a button at y
    /// = 100 with height 44.
    /// </summary>
    private static Vector2 FromScreen(Vector2 p) => new(p.X, Screen.Height - p.Y);

    private void Draw()
    {
        // Runs before the fold check, since the button must still react when folded, and before
        // the list, which looks at _draggingFloat to leave the button's drag alone.
        DragFloat();
        if (m_IsFold)
        {
            // While folded the main window follows the button, so it unfolds where the button was
            // left.
            m_rectMain = m_rectMain with { X = m_rectFloat.X, Y = m_rectFloat.Y };
            return;
        }
        DrawMain();
        DrawButtons();
        if (m_ShowSetting) DrawSetting();
    }

    private void DragFloat()
    {
        var rect = ToScreen(m_rectFloat);
        Overlay.Box(rect, m_IsFold ? new Color(0.1f, 0.5f, 0.1f, 0.9f) : new Color(0, 0, 0, 0.8f));
        Overlay.Text(m_IsFold ? "S" : "H", new Vector2(rect.Center.X, rect.Center.Y + 12), 20, m_IsFold ? Color.Green : Color.White, TextAlign.Center);
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            var at = FromScreen(e.Position);
            switch (e.Kind)
            {
                case PointerEventKind.Down when e.Button == 0 && rect.Contains(e.Position):
                    _draggingFloat = true;
                    _floatPress = at;
                    // Offset of the press inside the button, which keeps the button from jumping:
                    // pressed at (110, 120) with its corner at (100, 100), a move to (200, 200)
                    // puts the corner at (190, 180).
                    _floatGrab = at - new Vector2(m_rectFloat.X, m_rectFloat.Y);
                    break;
                case PointerEventKind.Move when _draggingFloat:
                    m_rectFloat = m_rectFloat with { X = at.X - _floatGrab.X, Y = at.Y - _floatGrab.Y };
                    break;
                case PointerEventKind.Up when _draggingFloat && e.Button == 0:
                    _draggingFloat = false;
                    // Only the press and release points are compared, so a release practically
                    // where the press was counts as a click and folds or unfolds.
                    if (Vector2.Distance(at, _floatPress) <= 0.1f) m_IsFold = !m_IsFold;
                    break;
            }
        }
    }

    private void DrawMain()
    {
        var rect = ToScreen(m_rectMain);
        Overlay.Box(rect, new Color(0, 0, 0, 0.7f));
        Overlay.Text("PebbleDebug", new Vector2(rect.Center.X, rect.YMax - 2), 14, Color.White, TextAlign.Center);
        float top = 20, width = m_rectMain.Width - 8, lineH = m_FontSize * TextMetrics.LineHeightFactor;
        float total = 0;
        // First pass: the full height is needed for the scroll limit before anything can be
        // placed. Its filter and height formula must match those of the second pass, or the end of
        // the list would be out of reach or followed by a gap.
        foreach (var m in m_listMsgList)
        {
            if (!Shows(m.m_logType)) continue;
            _lines.Clear();
            TextLayout.BreakLines(m.m_strMessage, m_FontSize, width, _lines);
            total += MathF.Max(_lines.Count * lineH + 4, m_oneHeight);
        }
        float view = m_rectMain.Height - top;
        ScrollList(rect, total - view);
        // Comes after the drag handling, so following the newest message wins over a drag. With
        // 500 pixels of messages in a 360 pixel window the view is 340 and the scroll 160; the
        // list starts at -140 and ends at 360, the window's lower edge.
        if (m_ShowNewer) m_vtScrollView.Y = MathF.Max(0, total - view);
        float y = top - m_vtScrollView.Y;
        foreach (var m in m_listMsgList)
        {
            if (!Shows(m.m_logType)) continue;
            _lines.Clear();
            TextLayout.BreakLines(m.m_strMessage, m_FontSize, width, _lines);
            float h = MathF.Max(_lines.Count * lineH + 4, m_oneHeight);
            // Messages wholly above the title strip or below the window are skipped; one crossing
            // the strip is drawn from the strip's lower edge, clear of the title.
            if (y + h > top && y < m_rectMain.Height)
                Overlay.Text(m.m_strMessage, new Vector2(rect.X + 4, rect.YMax - MathF.Max(y, top) - 2), m_FontSize, GetLogColor(m.m_logType), TextAlign.Left, width);
            y += h;
        }
    }

    private void ScrollList(RectF rect, float maxScroll)
    {
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind == PointerEventKind.Down && e.Button == 0 && rect.Contains(e.Position) && !_draggingFloat)
            {
                _draggingList = true;
                _listGrabY = e.Position.Y;
                _listGrabScroll = m_vtScrollView.Y;
            }
            else if (e.Kind == PointerEventKind.Move && _draggingList) m_vtScrollView.Y = _listGrabScroll + (e.Position.Y - _listGrabY);
            else if (e.Kind == PointerEventKind.Up) _draggingList = false;
        }
        // Done every frame, not just on a drag, because clearing, trimming or filtering can
        // shorten the list. The inner maximum is needed as Math.Clamp throws when the upper bound
        // is below the lower, which a short list would cause.
        m_vtScrollView.Y = Math.Clamp(m_vtScrollView.Y, 0, MathF.Max(0, maxScroll));
    }

    private void DrawButtons()
    {
        // The two button rows hang below the main window, outside the rectangle that starts a list
        // drag.
        float x = m_rectMain.X, y = m_rectMain.Y + m_rectMain.Height, w = m_rectMain.Width;
        if (Overlay.Button(ToScreen(new RectF(x, y, w * 3 / 8, 49)), "Set", new Color(0.1f, 0.45f, 0.1f, 0.9f), Color.Green, 18)) m_ShowSetting = !m_ShowSetting;
        if (Overlay.Button(ToScreen(new RectF(x + w * 3 / 8, y, w * 3 / 8, 49)), "Clear", new Color(0.2f, 0.2f, 0.2f, 0.9f), Color.White, 18)) ClearMessages();
        y += 49;
        float bw = w / 4;
        // The check keeps a zero width from causing an integer division by zero.
        int ratio = Screen.Width > 0 ? Screen.Height / Screen.Width : 1;
        if (Overlay.Button(ToScreen(new RectF(x, y, bw, 44)), "W+", new Color(0.2f, 0.2f, 0.2f, 0.9f), Color.White, 18)) Grow(10, 10 * ratio);
        if (Overlay.Button(ToScreen(new RectF(x + bw, y, bw, 44)), "W-", new Color(0.2f, 0.2f, 0.2f, 0.9f), Color.White, 18)) Grow(-10, -10 * ratio);
        if (Overlay.Button(ToScreen(new RectF(x + 2 * bw, y, bw, 44)), "F+", new Color(0.2f, 0.2f, 0.2f, 0.9f), Color.White, 18)) m_FontSize += 1;
        if (Overlay.Button(ToScreen(new RectF(x + 3 * bw, y, bw, 44)), "F-", new Color(0.2f, 0.2f, 0.2f, 0.9f), Color.White, 18)) m_FontSize = MathF.Max(6, m_FontSize - 1);
    }

    /// <summary>Both windows grow or shrink together; never below one button.</summary>
    public void Grow(float dw, float dh)
    {
        m_rectMain = m_rectMain with { Width = MathF.Max(m_oneHeight, m_rectMain.Width + dw), Height = MathF.Max(m_oneHeight, m_rectMain.Height + dh) };
        m_recSetting = m_recSetting with { Width = MathF.Max(m_oneHeight, m_recSetting.Width + dw), Height = MathF.Max(m_oneHeight, m_recSetting.Height + dh) };
    }

    private void DrawSetting()
    {
        var rect = ToScreen(m_recSetting);
        Overlay.Box(rect, new Color(0, 0, 0, 0.7f));
        Overlay.Text("Setting", new Vector2(rect.Center.X, rect.YMax - 2), 14, Color.White, TextAlign.Center);
        // The 12 pixels are a 4 pixel margin on each side and a 4 pixel gap between the two
        // columns.
        float bw = (m_recSetting.Width - 12) / 2;
        // An index loop lets an action add or remove entries of CtrAction during its own click; a
        // foreach would throw on the next step.
        for (int i = 0; i < CtrAction.Count; i++)
        {
            var a = CtrAction[i];
            var r = new RectF(m_recSetting.X + 4 + (i % 2) * (bw + 4), m_recSetting.Y + 20 + (i / 2) * (m_oneHeight + 4), bw, m_oneHeight);
            if (Overlay.Button(ToScreen(r), a.name, new Color(0.15f, 0.15f, 0.15f, 0.9f), a.color, 16)) a.action?.Invoke(a);
        }
    }
}
