/*
 * Keeps its messages in a single Text found under the given panel, so Add, Clean and the two
 * buttons wired in the constructor work on that one string.
 */
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>The maintenance panel's own log: each message on a new line, emptied by "CleanLog".</summary>
public sealed class GmLogPanel
{
    public readonly GameObject root;
    public readonly Text? text;

    public GmLogPanel(GameObject panel)
    {
        root = panel;
        text = panel.Transform.Find("ScrollView/Viewport/Text")?.GameObject.GetComponent<Text>();
        UIGM.OnClick(panel, "Close", () => root.SetActive(false));
        UIGM.OnClick(panel, "CleanLog", Clean);
    }

    public void Open() => root.SetActive(true);

    public void Add(string message)
    {
        if (text is null) return;
        text.text = text.text.Length == 0 ? message : text.text + "\n" + message;
        // The height follows the text plus 16, but never drops below 100: a preferred height of 40
        // gives 100, and 300 gives 316.
        if (text.RectTransform is { } rt) rt.SizeDelta = rt.SizeDelta with { Y = MathF.Max(text.PreferredHeight + 16, 100) };
    }

    public void Clean()
    {
        if (text is not null) text.text = "";
    }
}
