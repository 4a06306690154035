using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// Sits next to a text widget of a window layout and translates its text once: when the window is first shown,
/// or at creation when <see cref="m_WorkOnAwake"/> is set. The key is <see cref="m_Key"/>, or the widget's own
/// text when that is empty.
/// </summary>
public sealed class StaticTextLocalize : Behaviour
{
    public string m_Key = "";
    public bool m_WorkOnAwake;
    public bool m_SkipAdjust;

    /// <summary>Already translated; stored with the layout, so a layout saved translated is never translated again.</summary>
    public bool m_Localized;

    private ITextWidget? m_Text;
    private bool m_TextLookedUp;

    /// <summary>The text widget on the same object, looked up the first time it is asked for.</summary>
    public ITextWidget? GetText
    {
        get
        {
            if (!m_TextLookedUp)
            {
                m_TextLookedUp = true;
                m_Text = GetComponent<Text>() is { } text ? new LocalizedText(text) : null;
            }
            return m_Text;
        }
    }

    protected override void Awake()
    {
        if (m_WorkOnAwake) Localize();
    }

    public void Localize()
    {
        if (m_Localized) return;
        m_Localized = true;
        if (VexLocalize.Instance.m_Language == VexLocalize.Language.zh_CN) return;
        var text = GetText;
        if (text is null) return;
        // The one lookup every shown text takes: a layout's static texts read the words start-up installed there,
        // never a table some earlier run left loaded.
        text.text = UIText.Localize(GetKey());
        VexLocalizeEx.AdjustSize(text, m_SkipAdjust, 0);
    }

    public string GetKey()
    {
        var text = GetText;
        if (text is null) return "";
        return string.IsNullOrEmpty(m_Key) ? text.text ?? "" : m_Key;
    }
}
