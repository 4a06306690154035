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

    /// <summary>
    /// Pins the key (the widget's source text when no key is set) while the text is still untranslated, so the
    /// text can be translated again later; true when there is a text to translate.
    /// </summary>
    public bool PinKey()
    {
        if (m_Localized && string.IsNullOrEmpty(m_Key)) return false;
        if (string.IsNullOrEmpty(m_Key)) m_Key = GetKey();
        return m_Key.Length > 0;
    }

    /// <summary>
    /// Translates the text again from its pinned key with the words known now: for a layout that may be shown
    /// before the words table has loaded and stays up while it does.
    /// </summary>
    public void LocalizeAgain()
    {
        if (!PinKey() || GetText is not { } text) return;
        m_Localized = true;
        text.text = UIText.Localize(m_Key);
        VexLocalizeEx.AdjustSize(text, m_SkipAdjust, 0);
    }

    public string GetKey()
    {
        var text = GetText;
        if (text is null) return "";
        return string.IsNullOrEmpty(m_Key) ? text.text ?? "" : m_Key;
    }
}
