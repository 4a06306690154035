using System.Numerics;

namespace Tumble.Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A block of text laid out in the widget's rectangle: broken into lines at the rectangle's width when
/// <see cref="wrap"/> is on (at spaces, or between CJK characters), aligned by <see cref="alignment"/>. The lines
/// are computed when the text, size or width change and kept, so drawing an unchanged text allocates nothing.
/// Each line becomes one text command whose anchor is the top of the line box (1.2 × the size high) at the left
/// edge, the centre or the right edge, by the alignment.
/// </summary>
public class Text : Graphic
{
    private string _text = "";
    public float fontSize = 36;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;
    public float lineSpacing = 1;
    /// <summary>A static text of a layout, to be translated when its window is first shown in another language.</summary>
    public bool localizable;

    private readonly List<string> _lines = new();
    private string? _laidOutText;
    private float _laidOutSize = -1, _laidOutWidth = -1;
    private bool _laidOutWrap;

    /// <summary>Set by an input field while it has focus: a blinking caret is drawn at the end of the text.</summary>
    internal bool showCaret;
    internal Color caretColor = Color.White;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>The lines as laid out for the current rectangle.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            Layout(RectTransform?.Rect.Width ?? 0);
            return _lines;
        }
    }

    /// <summary>The size the text is laid out and drawn at: its own size times the player's text scale (<see cref="World.TextScale"/>).</summary>
    public float EffectiveSize => fontSize * World.Current.TextScale;

    public float LineHeight => EffectiveSize * TextMetrics.LineHeightFactor * lineSpacing;

    /// <summary>The height the laid-out text needs.</summary>
    public float PreferredHeight => Lines.Count * LineHeight;

    private void Layout(float width)
    {
        float size = EffectiveSize;
        if (ReferenceEquals(_laidOutText, _text) && _laidOutSize == size && _laidOutWidth == width && _laidOutWrap == wrap) return;
        _laidOutText = _text;
        _laidOutSize = size;
        _laidOutWidth = width;
        _laidOutWrap = wrap;
        _lines.Clear();
        TextLayout.BreakLines(_text, size, wrap ? width : 0, _lines);
    }

    protected override bool DrawsWhenTransparent => showCaret;

    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color)
    {
        Layout(rect.Width);
        float lineH = LineHeight;
        float block = _lines.Count * lineH;
        int h = (int)alignment % 3, v = (int)alignment / 3;
        float top = v switch
        {
            0 => rect.YMax,
            1 => rect.Center.Y + block / 2,
            _ => rect.Y + block,
        };
        float x = h switch { 0 => rect.X, 1 => rect.Center.X, _ => rect.XMax };
        var align = h switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
        float scale = UIDraw.VerticalScale(toScreen);
        float size = EffectiveSize * scale;
        if (color.A > 0)
        {
            for (int i = 0; i < _lines.Count; i++)
            {
                if (_lines[i].Length == 0) continue;
                list.Text(_lines[i], Vector2.Transform(new Vector2(x, top - i * lineH), toScreen), size, color, align);
            }
        }
        if (showCaret && CaretBlinkOn()) DrawCaret(list, toScreen, x, top, lineH, h);
    }

    private void DrawCaret(DrawList list, in Matrix3x2 toScreen, float x, float top, float lineH, int h)
    {
        int last = Math.Max(0, _lines.Count - 1);
        string line = _lines.Count > 0 ? _lines[last] : "";
        float w = TextMetrics.Measure(line, EffectiveSize);
        float cx = h switch { 0 => x + w, 1 => x + w / 2, _ => x };
        float y0 = top - last * lineH;
        var a = Vector2.Transform(new Vector2(cx + 2, y0 - lineH * 0.1f), toScreen);
        var b = Vector2.Transform(new Vector2(cx + 2, y0 - lineH * 0.9f), toScreen);
        list.Line(a, b, MathF.Max(1, 2 * UIDraw.VerticalScale(toScreen)), caretColor);
    }

    private static bool CaretBlinkOn() => (long)(Time.UnscaledTime / 0.5) % 2 == 0;
}

/// <summary>Line breaking shared by text widgets.</summary>
public static class TextLayout
{
    /// <summary>Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (0: only at new lines).</summary>
    public static void BreakLines(string text, float size, float maxWidth, List<string> lines)
    {
        int paraStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > paraStart && text[i - 1] == '\r' ? i - 1 : i;
            BreakParagraph(text, paraStart, end, size, maxWidth, lines);
            paraStart = i + 1;
        }
    }

    private static void BreakParagraph(string text, int start, int end, float size, float maxWidth, List<string> lines)
    {
        if (maxWidth <= 0 || TextMetrics.Measure(text.AsSpan(start, end - start), size) <= maxWidth)
        {
            lines.Add(text.Substring(start, end - start));
            return;
        }
        int lineStart = start;
        while (lineStart < end)
        {
            int breakAt = -1;
            int i = lineStart;
            for (; i < end; i++)
            {
                if (i > lineStart && IsBreakOpportunity(text, i)) breakAt = i;
                if (TextMetrics.Measure(text.AsSpan(lineStart, i - lineStart + 1), size) > maxWidth && i > lineStart) break;
            }
            if (i >= end)
            {
                lines.Add(text.Substring(lineStart, end - lineStart));
                return;
            }
            int cut = breakAt > lineStart ? breakAt : i;
            lines.Add(text.Substring(lineStart, cut - lineStart).TrimEnd());
            lineStart = cut;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    /// <summary>A line may start at <paramref name="i"/>: after a space, or at/after a wide character.</summary>
    private static bool IsBreakOpportunity(string s, int i) =>
        s[i] == ' ' || s[i - 1] == ' ' || TextMetrics.IsWide(s[i]) || TextMetrics.IsWide(s[i - 1]);
}
