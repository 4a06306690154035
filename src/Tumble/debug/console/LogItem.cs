using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>A row of the canvas console's log list: the start of one message in its kind's colour; a tap selects it.</summary>
public sealed class LogItem : LayoutItem
{
    /// <summary>Characters of a message a row shows; the detail panel shows all of it.</summary>
    public const int RowChars = 160;

    /// <summary>One message of the canvas console.</summary>
    public sealed class LogInfo : ILayoutItemData
    {
        public Enum_LogType m_LogType;
        public Enum_LogTag m_LogTag;
        public string m_Msg = "";
        public string m_Time = "";
        public string m_Trace = "";

        /// <summary>The text shown: tag, time, body, and the stack trace when there is one.</summary>
        public string FullText => m_LogTag + " " + m_Time + " ->\n" + m_Msg + (m_Trace.Length > 0 ? "\n" + m_Trace : "");

        private string? _rowText;

        /// <summary>The start of the text, at most two lines, for a row.</summary>
        public string RowText => _rowText ??= Shorten(FullText);

        private static string Shorten(string text)
        {
            int firstBreak = text.IndexOf('\n', StringComparison.Ordinal);
            int secondBreak = firstBreak < 0 ? -1 : text.IndexOf('\n', firstBreak + 1);
            int end = Math.Min(secondBreak < 0 ? text.Length : secondBreak, RowChars);
            return end < text.Length ? text[..end] + " …" : text;
        }
    }

    public Text? m_Text;
    private LogInfo? _info;

    public LogInfo? Info => _info;

    protected override void Awake()
    {
        m_Text ??= GameUtil.FindCo<Text>(Transform, "Text");
        Tumble.UIEventListener.Get(GameObject)!.onClick = _ =>
        {
            if (_info is not null) EventMgr.DispatchEvent(nameof(Enum_Event.SelectOneLog), _info);
        };
    }

    public override void TryRefreshUI(ILayoutItemData data)
    {
        if (data is not LogInfo info) return;
        if (ReferenceEquals(info, _info)) return;
        _info = info;
        if (!m_Text.IsAlive()) return;
        m_Text!.text = info.RowText;
        m_Text.color = PebbleDebugCanvas.GetLogColor(info.m_LogType);
    }

    public override void Clear() => _info = null;
}
