using System.Numerics;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>The canvas console's detail view: the whole text of the selected message, in its kind's colour, scrollable.</summary>
public sealed class PebbleDetailPanel : Behaviour
{
    public Text? m_Text;
    public ScrollRect? m_Scroll;
    public LogItem.LogInfo? Selected { get; private set; }
    private readonly Action<object[]> m_OnSelect;

    public PebbleDetailPanel()
    {
        m_OnSelect = args =>
        {
            if (args.Length > 0 && args[0] is LogItem.LogInfo info) Show(info);
        };
    }

    public void Setup()
    {
        m_Scroll = ChildPath.Co<ScrollRect>(Transform, "ScrollView");
        m_Text = ChildPath.Co<Text>(Transform, "ScrollView/Content");
        if (m_Scroll is not null && m_Text is not null)
        {
            m_Scroll.horizontal = false;
            m_Scroll.content = m_Text.RectTransform;
        }
        EventMgr.AddEvent(nameof(Enum_Event.SelectOneLog), m_OnSelect);
    }

    protected override void OnDestroy() => Release();

    /// <summary>Stops listening; the console calls it too, since a panel under the hidden log never wakes and so is never told it is destroyed.</summary>
    internal void Release() => EventMgr.RemoveEvent(nameof(Enum_Event.SelectOneLog), m_OnSelect);

    public void Show(LogItem.LogInfo info)
    {
        Selected = info;
        if (!m_Text.IsAlive()) return;
        m_Text!.text = info.FullText;
        m_Text.color = PebbleDebugCanvas.GetLogColor(info.m_LogType);
        var rt = m_Text.RectTransform!;
        rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(m_Text.PreferredHeight + 8, m_Scroll?.GameObject.RectTransform?.Rect.Height ?? 0) };
        rt.AnchoredPosition = Vector2.Zero;
    }
}
