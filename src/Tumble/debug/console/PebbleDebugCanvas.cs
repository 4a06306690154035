using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// The widget console: a floating button, a filterable recycling list of messages, a detail view and a control
/// strip. With <see cref="m_UseMessageReceived"/> every line of the engine log arrives here (lines logged on
/// other threads are taken in at the next frame). F1, or the backquote while no text field has the keyboard,
/// shows or hides it in any build. Panel sizes are fractions of the canvas, as laid out for a 640 × 1136 design.
/// </summary>
public sealed class PebbleDebugCanvas : PebbleDebug<PebbleDebugCanvas>
{
    public const string EngineNamespacePrefix = "Tumble.Engine.";
    public static readonly Color Cyan = new(0, 1, 1);

    public bool m_ToBottom = true;
    public bool m_UseMessageReceived;
    public TraceLev m_TraceLev = TraceLev.None;
    public readonly List<CtrConfig> m_Ctrs = new();
    public GameObject? m_Log;
    public PebbleLogPanel? m_LogPanel;
    public PebbleDetailPanel? m_DetailPanel;
    public PebbleCtrPanel? m_CtrPanel;
    public GameObject? m_FloatBtn;

    public static float CanvasW { get; private set; }
    public static float CanvasH { get; private set; }

    private readonly ConcurrentQueue<LogEntry> m_FromOtherThreads = new();
    private int m_MainThread;
    /// <summary>Above zero while the console itself writes to the engine log, so it does not take its own lines back.</summary>
    private int m_Writing;
    private readonly Action<object[]> m_OnShowOrHide;
    private Vector2 m_FloatPress;
    /// <summary>The layout's static texts, their keys pinned before anything translated them.</summary>
    private StaticTextLocalize[] m_StaticTexts = [];
    private bool m_SawStartupEnd;

    public PebbleDebugCanvas() => m_OnShowOrHide = _ => ShowOrHideLog();

    protected override void Awake()
    {
        base.Awake();
        if (m_instance != this) return;
        m_MainThread = Environment.CurrentManagedThreadId;
        var canvas = GetComponentInParentCanvas();
        var size = canvas?.Size is { X: > 0 } s ? s : new Vector2(Screen.Width, Screen.Height);
        CanvasW = size.X;
        CanvasH = size.Y;
        m_OutServer = DebugSettings.ServerLogOn;
        m_ServerUrl = DebugSettings.LogHost + Debug2.ServerPath;

        m_Log = ChildPath.Go(Transform, "Log");
        m_LogPanel = ChildPath.Co<PebbleLogPanel>(Transform, "Log/LogPanel");
        m_DetailPanel = ChildPath.Co<PebbleDetailPanel>(Transform, "Log/DetailPanel");
        m_CtrPanel = ChildPath.Co<PebbleCtrPanel>(Transform, "Log/CtrPanel");
        m_FloatBtn = ChildPath.Go(Transform, "FloatBtn");
        if (m_Log is null || m_LogPanel is null || m_DetailPanel is null || m_CtrPanel is null)
            Log.Error("console: the layout lacks Log, Log/LogPanel, Log/DetailPanel or Log/CtrPanel");
        m_LogPanel?.Setup(this, 80 * CanvasH / 1136);
        m_DetailPanel?.Setup();
        m_CtrPanel?.Setup(new Vector2(80 * CanvasW / 640, 80 * CanvasH / 1136));
        SetUpFloatButton();
        PinStaticTexts();

        AddCtr(new CtrConfig { m_Name = "ReceiveMsg", m_Color = OnOff(m_ReceiveMsg), m_Callback = OnReceiveMsg });
        AddCtr(new CtrConfig { m_Name = "ToBottom", m_Color = OnOff(m_ToBottom), m_Callback = OnToBottom });
        AddCtr(new CtrConfig { m_Name = "MessageReceived", m_Color = OnOff(m_UseMessageReceived), m_Callback = OnMessageReceivedCtr });
        AddCtr(new CtrConfig { m_Name = "TraceLev", m_Color = TraceColor(m_TraceLev), m_Callback = OnTraceLev });

        Log.MessageReceived += OnEngineLog;
        EventMgr.AddEvent(nameof(Enum_Event.ShowOrHideLog), m_OnShowOrHide);
    }

    /// <summary>
    /// The console is built with the first scene, before the words table has loaded, and F1 opens it during
    /// start-up too: its static texts are translated from their keys at every opening and once more when start-up
    /// has loaded the words, never once for good with whatever words happened to be known then.
    /// </summary>
    private void PinStaticTexts()
    {
        if (!m_Log.IsAlive()) return;
        m_StaticTexts = m_Log!.GetComponentsInChildren<StaticTextLocalize>(includeInactive: true).Where(t => t.PinKey()).ToArray();
    }

    private void LocalizeStaticTexts()
    {
        foreach (var text in m_StaticTexts)
            if (text.IsAlive()) text.LocalizeAgain();
    }

    private Canvas? GetComponentInParentCanvas()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c.RootCanvas;
        return null;
    }

    protected override void OnDestroy()
    {
        if (m_instance != this) return;
        Log.MessageReceived -= OnEngineLog;
        EventMgr.RemoveEvent(nameof(Enum_Event.ShowOrHideLog), m_OnShowOrHide);
        m_LogPanel?.Release();
        m_DetailPanel?.Release();
        m_CtrPanel?.Release();
    }

    private static Color OnOff(bool on) => on ? Color.Green : Color.White;

    private static Color TraceColor(TraceLev lev) => lev switch
    {
        TraceLev.Simple => Cyan,
        TraceLev.Full => Color.Green,
        _ => Color.White,
    };

    private void SetUpFloatButton()
    {
        if (m_FloatBtn is null) return;
        var listener = UIEventListener.Get(m_FloatBtn)!;
        listener.onDown2 = (_, e) => m_FloatPress = e.Position;
        listener.onDrag = e =>
        {
            var rt = m_FloatBtn.RectTransform;
            var canvas = GetComponentInParentCanvas();
            if (rt is null || canvas is null || canvas.ScaleFactor <= 0) return;
            rt.AnchoredPosition += e.Delta / canvas.ScaleFactor;
        };
        listener.onUp2 = (_, e) =>
        {
            if (Vector2.Distance(e.Position, m_FloatPress) <= 0.1f) EventMgr.DispatchEvent(nameof(Enum_Event.ShowOrHideLog));
        };
    }

    public void Set(bool outConsole, bool outScreen, bool outFile, bool isNowEditor)
    {
        m_OutConsole = outConsole;
        m_OutScreen = outScreen;
        m_IsNowEditor = isNowEditor;
        SetFileOutput(outFile);
    }

    /// <summary>Adds a control, replacing one of the same name; ignored while the console is off.</summary>
    public void AddCtr(CtrConfig? config)
    {
        if (config is null || !m_Active) return;
        m_Ctrs.RemoveAll(c => c.m_Name == config.m_Name);
        m_Ctrs.Add(config);
        EventMgr.DispatchEvent(nameof(Enum_Event.AddOneCtr), config);
    }

    public bool IsLogShown => m_Log.IsAlive() && m_Log!.ActiveSelf;

    public void ShowOrHideLog()
    {
        if (!m_Log.IsAlive()) return;
        if (!m_Log!.ActiveSelf) LocalizeStaticTexts();
        m_Log.SetActive(!m_Log.ActiveSelf);
        Log.Info(m_Log.ActiveSelf ? "console: shown" : "console: hidden");
        // The floating button appears once the console has been opened, and stays to open it by touch.
        if (m_FloatBtn.IsAlive() && !m_FloatBtn!.ActiveSelf) m_FloatBtn.SetActive(true);
    }

    public void LogInfo(object? msg, Enum_LogTag tag = Enum_LogTag.All, bool isProtoMsg = false, bool toFile = true) =>
        AddLog(msg, Enum_LogType.Inf, tag, isProtoMsg, true, toFile);

    public void LogWarn(object? msg, Enum_LogTag tag = Enum_LogTag.All, bool isProtoMsg = false, bool toFile = true) =>
        AddLog(msg, Enum_LogType.War, tag, isProtoMsg, true, toFile);

    public void LogError(object? msg, Enum_LogTag tag = Enum_LogTag.All, bool isProtoMsg = false, bool toFile = true) =>
        AddLog(msg, Enum_LogType.Err, tag, isProtoMsg, true, toFile);

    public void AddLog(object? msg, Enum_LogType logType, Enum_LogTag tag, bool isProtoMsg, bool isDirect, bool toFile)
    {
        if (!AddLogCheck(logType, tag)) return;
        var info = new LogItem.LogInfo
        {
            m_LogType = logType,
            m_LogTag = tag,
            m_Msg = Body(msg, isProtoMsg),
            m_Time = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture),
        };
        if (isDirect && m_TraceLev != TraceLev.None) info.m_Trace = Trace(m_TraceLev);
        EventMgr.DispatchEvent(nameof(Enum_Event.AddLog2Screen), info);
        if (m_OutFile && toFile) AddToFile(info.FullText);
        if (m_OutConsole && !m_UseMessageReceived) WriteToEngineLog(logType, info.FullText);
        if (m_OutServer) AddToServer(info.FullText);
    }

    private static string Trace(TraceLev lev)
    {
        var trace = Environment.StackTrace;
        if (lev != TraceLev.Simple) return trace;
        int cut = trace.IndexOf(EngineNamespacePrefix, StringComparison.Ordinal);
        if (cut < 0) return trace;
        int lineStart = trace.LastIndexOf('\n', cut);
        return trace[..Math.Max(0, lineStart)];
    }

    private void WriteToEngineLog(Enum_LogType type, string text)
    {
        m_Writing++;
        try { AddToConsole(type, text); }
        finally { m_Writing--; }
    }

    private void OnEngineLog(LogEntry e)
    {
        if (Environment.CurrentManagedThreadId != m_MainThread)
        {
            m_FromOtherThreads.Enqueue(e);
            return;
        }
        TakeEngineLine(e);
    }

    private void TakeEngineLine(LogEntry e)
    {
        if (m_Writing > 0 || !m_UseMessageReceived || !this.IsAlive()) return;
        var text = e.StackTrace.Length > 0 ? e.Message + "\n" + e.StackTrace : e.Message;
        AddLog(text, LogTypeEngine2Custom(e.Level), Enum_LogTag.All, false, false, true);
    }

    protected override void Update()
    {
        while (m_FromOtherThreads.TryDequeue(out var e)) TakeEngineLine(e);
        base.Update();
        if (!m_SawStartupEnd && GameApp.StartupEnded())
        {
            m_SawStartupEnd = true;
            if (IsLogShown) LocalizeStaticTexts();
        }
        if (ControlBindings.Current.Down(ControlAction.Console)) ShowOrHideLog();
    }

    /// <summary>A notice of the console itself: on the screen and in the system log, never in the file.</summary>
    private void Notice(string text)
    {
        var keep = m_UseMessageReceived;
        AddLog(text, Enum_LogType.Inf, Enum_LogTag.All, false, true, false);
        if (keep || !m_OutConsole) WriteToEngineLog(Enum_LogType.Inf, text);
    }

    private void OnReceiveMsg(PebbleCtrBtn button)
    {
        if (m_ReceiveMsg) Notice("关闭接收消息");
        m_ReceiveMsg = !m_ReceiveMsg;
        if (m_ReceiveMsg) Notice("开启接收消息");
        button.SetColor(OnOff(m_ReceiveMsg));
    }

    private void OnToBottom(PebbleCtrBtn button)
    {
        if (m_ToBottom) Notice("关闭进度锁定到底部最新");
        m_ToBottom = !m_ToBottom;
        if (m_ToBottom)
        {
            Notice("开启进度锁定到底部最新");
            EventMgr.DispatchEvent(nameof(Enum_Event.Change2Bottom));
        }
        button.SetColor(OnOff(m_ToBottom));
    }

    private void OnMessageReceivedCtr(PebbleCtrBtn button)
    {
        if (m_UseMessageReceived) Notice("关闭接收全部引擎日志");
        m_UseMessageReceived = !m_UseMessageReceived;
        if (m_UseMessageReceived) Notice("开启接收全部引擎日志");
        button.SetColor(OnOff(m_UseMessageReceived));
    }

    private void OnTraceLev(PebbleCtrBtn button)
    {
        m_TraceLev = m_TraceLev switch
        {
            TraceLev.None => TraceLev.Simple,
            TraceLev.Simple => TraceLev.Full,
            _ => TraceLev.None,
        };
        Notice("调整堆栈等级为（非MessageReceived模式才有效）：" + m_TraceLev);
        button.SetColor(TraceColor(m_TraceLev));
    }
}
