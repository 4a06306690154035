using System.Numerics;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// The canvas console's log list: keeps every message and shows those passing the type filter, the tag filter
/// and the text filter (words separated by ';', any of them, ignoring case) in a recycling list. The list is
/// refreshed once a frame after new messages or a filter change, keeping its place or following the end.
/// </summary>
public sealed class PebbleLogPanel : Behaviour
{
    public const string RowLayout = "ui/PebbleLogItem";

    /// <summary>Records kept; beyond it the oldest go, a block at a time, so a game left running for hours stays the same size.</summary>
    public const int MaxRecords = 600;

    private const int DropAtOnce = 100;

    public readonly List<LogItem.LogInfo> m_AllLogs = new();
    private readonly List<LogItem.LogInfo> m_Shown = new();
    public Dropdown? m_TypeDropdown, m_TagDropdown;
    public InputField? m_InputField;
    public LogGrid? m_Grid;
    public ScrollRect? m_Scroll;
    private string[] m_Words = [];
    private PebbleDebugCanvas? m_Owner;
    private bool m_Dirty;
    private readonly Action<object[]> m_OnAdd, m_OnBottom;

    public PebbleLogPanel()
    {
        m_OnAdd = args =>
        {
            if (args.Length > 0 && args[0] is LogItem.LogInfo info) Add(info);
        };
        m_OnBottom = _ => JumpToEnd();
    }

    public IReadOnlyList<LogItem.LogInfo> Shown => m_Shown;

    public void Setup(PebbleDebugCanvas owner, float rowHeight)
    {
        m_Owner = owner;
        m_TypeDropdown = ChildPath.Co<Dropdown>(Transform, "BaseCtr/TypeDropdown");
        m_TagDropdown = ChildPath.Co<Dropdown>(Transform, "BaseCtr/TagDropdown");
        m_InputField = ChildPath.Co<InputField>(Transform, "BaseCtr/InputField");
        Fill(m_TypeDropdown, Enum.GetNames<Enum_LogType>());
        Fill(m_TagDropdown, Enum.GetNames<Enum_LogTag>());
        m_InputField?.onValueChanged.AddListener(_ => OnFilterChanged());
        if (ChildPath.Go(Transform, "BaseCtr/Clear") is { } clear) Tumble.UIEventListener.Get(clear)!.onClick = _ => ClearLogs();

        m_Scroll = ChildPath.Co<ScrollRect>(Transform, "ScrollView");
        var content = ChildPath.Go(Transform, "ScrollView/Content");
        if (content is null || m_Scroll is null)
        {
            Log.Error("console: the log panel has no ScrollView/Content");
            return;
        }
        m_Scroll.horizontal = false;
        m_Scroll.content = content.RectTransform;
        var view = m_Scroll.GameObject.RectTransform!.Rect.Size;
        m_Grid = content.AddComponent<LogGrid>();
        m_Grid.DoInit(new LayoutConfig
        {
            template = TemplateLibrary.Get(RowLayout),
            dir = LogGrid.Vertical,
            dirCellWidth = 1,
            cellSize = new Vector2(view.X, rowHeight),
            spacing = Vector2.Zero,
            bufHalfCnt = 1,
            dirViewLen = view.Y,
            frameWorkCnt = 3,
            progress = owner.m_ToBottom ? 1 : 0,
        }, m_Shown);
        if (m_Grid.config.template is null) Log.Error("console: row layout " + RowLayout + " not found");
        EventMgr.AddEvent(nameof(Enum_Event.AddLog2Screen), m_OnAdd);
        EventMgr.AddEvent(nameof(Enum_Event.Change2Bottom), m_OnBottom);
    }

    private void Fill(Dropdown? dropdown, string[] names)
    {
        if (dropdown is null) return;
        dropdown.ClearOptions();
        dropdown.AddOptions(names);
        dropdown.onValueChanged.AddListener(_ => OnFilterChanged());
    }

    protected override void OnDestroy() => Release();

    /// <summary>
    /// Stops listening and lets the records go; the console calls it too, since a panel under the hidden log never
    /// wakes and so is never told it is destroyed.
    /// </summary>
    internal void Release()
    {
        EventMgr.RemoveEvent(nameof(Enum_Event.AddLog2Screen), m_OnAdd);
        EventMgr.RemoveEvent(nameof(Enum_Event.Change2Bottom), m_OnBottom);
        m_AllLogs.Clear();
        m_Shown.Clear();
    }

    public void Add(LogItem.LogInfo info)
    {
        if (m_AllLogs.Count >= MaxRecords) DropOldest();
        m_AllLogs.Add(info);
        if (Passes(info)) m_Shown.Add(info);
        m_Dirty = true;
    }

    private void DropOldest()
    {
        // Both lists run oldest first, and the shown one is a part of the other: what goes from one goes from the front of both.
        var firstKept = m_AllLogs[DropAtOnce];
        m_AllLogs.RemoveRange(0, DropAtOnce);
        int keptFrom = m_Shown.IndexOf(firstKept);
        if (keptFrom < 0)
        {
            keptFrom = 0;
            var kept = new HashSet<LogItem.LogInfo>(m_AllLogs);
            while (keptFrom < m_Shown.Count && !kept.Contains(m_Shown[keptFrom])) keptFrom++;
        }
        m_Shown.RemoveRange(0, keptFrom);
    }

    public void ClearLogs()
    {
        m_AllLogs.Clear();
        m_Shown.Clear();
        m_Dirty = true;
    }

    private void OnFilterChanged()
    {
        var text = m_InputField?.text ?? "";
        m_Words = text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(w => w.ToLowerInvariant()).ToArray();
        m_Shown.Clear();
        foreach (var info in m_AllLogs)
            if (Passes(info)) m_Shown.Add(info);
        m_Dirty = true;
    }

    public bool Passes(LogItem.LogInfo info)
    {
        int type = m_TypeDropdown?.value ?? 0, tag = m_TagDropdown?.value ?? 0;
        if (type != 0 && info.m_LogType != Enum_LogType.All && (int)info.m_LogType != type) return false;
        if (tag != 0 && info.m_LogTag != Enum_LogTag.All && (int)info.m_LogTag != tag) return false;
        if (m_Words.Length == 0) return true;
        foreach (var w in m_Words)
            if (info.m_Msg.Contains(w, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public void JumpToEnd()
    {
        m_Grid?.RefreshDatas(m_Shown, new ModifyConfig { progress = 1 });
        m_Dirty = false;
    }

    protected override void LateUpdate()
    {
        if (!m_Dirty || m_Grid is null || !m_Grid.Inited) return;
        m_Dirty = false;
        m_Scroll?.StopMovement();
        m_Grid.RefreshDatas(m_Shown, m_Owner is { m_ToBottom: true } ? new ModifyConfig { progress = 1 } : null);
    }
}
