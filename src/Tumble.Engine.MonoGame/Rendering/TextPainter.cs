using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Draws texts into the <see cref="PrimitiveBatch"/> (glyph quads from the font atlas), so text batches with
/// whatever else shares its state. Line breaking and line widths are computed once per (text, size, width) and
/// cached: a label drawn every frame costs no allocation.
/// </summary>
internal sealed class TextPainter : IFontStashRenderer2
{
    private const int MaxCachedLayouts = 4096;

    private readonly FontSystem? _fonts;
    private readonly PrimitiveBatch _batch;
    private readonly Dictionary<LayoutKey, TextLayout> _layouts = new();
    private readonly Dictionary<(int Size, char Ch), float> _advances = new();
    private BlendState _blend = BlendState.AlphaBlend;
    private Rectangle _scissor;

    public TextPainter(GraphicsDevice device, PrimitiveBatch batch, FontSystem? fonts)
    {
        GraphicsDevice = device;
        _batch = batch;
        _fonts = fonts;
    }

    public GraphicsDevice GraphicsDevice { get; }

    private readonly record struct LayoutKey(string Text, int Size, int MaxWidth);

    private readonly record struct Line(int Start, int Length, float Width);

    private sealed class TextLayout(Line[] lines, float width, float height)
    {
        public readonly Line[] Lines = lines;
        public readonly float Width = width;
        public readonly float Height = height;
    }

    /// <summary>Font sizes are whole pixels: each size is its own set of glyphs in the atlas.</summary>
    private static int PixelSize(float size) => Math.Clamp((int)MathF.Round(size), 4, 512);

    /// <summary>Draws <paramref name="text"/> with the top of its first line at <paramref name="anchor"/> (target pixels).</summary>
    public void Draw(string text, Vector2 anchor, float size, XnaColor color, TextAlign align, float maxWidth,
        BlendState blend, Rectangle scissor)
    {
        if (_fonts is null || string.IsNullOrEmpty(text)) return;
        int px = PixelSize(size);
        var layout = GetLayout(text, px, maxWidth);
        var font = _fonts.GetFont(px);
        _blend = blend;
        _scissor = scissor;
        float y = anchor.Y;
        float lineHeight = font.LineHeight;
        foreach (var line in layout.Lines)
        {
            float x = align switch
            {
                TextAlign.Center => anchor.X - line.Width / 2,
                TextAlign.Right => anchor.X - line.Width,
                _ => anchor.X,
            };
            if (line.Length > 0)
                font.DrawText(this, new StringSegment(text, line.Start, line.Length), new Vector2(MathF.Round(x), MathF.Round(y)), color);
            y += lineHeight;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in pixels of the given size.</summary>
    public System.Numerics.Vector2 Measure(string text, float size, float maxWidth)
    {
        if (_fonts is null || string.IsNullOrEmpty(text)) return System.Numerics.Vector2.Zero;
        var layout = GetLayout(text, PixelSize(size), maxWidth);
        return new System.Numerics.Vector2(layout.Width, layout.Height);
    }

    private TextLayout GetLayout(string text, int px, float maxWidth)
    {
        var key = new LayoutKey(text, px, maxWidth > 0 ? (int)MathF.Ceiling(maxWidth) : 0);
        if (_layouts.TryGetValue(key, out var layout)) return layout;
        if (_layouts.Count >= MaxCachedLayouts) _layouts.Clear();
        layout = BuildLayout(text, px, key.MaxWidth);
        _layouts[key] = layout;
        return layout;
    }

    private TextLayout BuildLayout(string text, int px, int maxWidth)
    {
        var font = _fonts!.GetFont(px);
        var lines = new List<Line>();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (maxWidth > 0) Wrap(text, start, i - start, px, maxWidth, lines);
            else lines.Add(new Line(start, i - start, 0));
            start = i + 1;
        }
        float widest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float w = l.Length == 0 ? 0 : font.MeasureString(text.Substring(l.Start, l.Length)).X;
            lines[i] = l with { Width = w };
            widest = Math.Max(widest, w);
        }
        return new TextLayout([.. lines], widest, lines.Count * font.LineHeight);
    }

    /// <summary>
    /// Greedy breaking: a line may break after a space, or on either side of a CJK character (CJK needs no
    /// spaces); a word longer than the whole width breaks where it overflows. Trailing spaces never overflow.
    /// </summary>
    private void Wrap(string text, int start, int length, int px, int maxWidth, List<Line> lines)
    {
        int end = start + length, lineStart = start, lastBreak = -1;
        float width = 0;
        for (int i = start; i < end; i++)
        {
            char c = text[i];
            if (i > lineStart && c != ' ' && (text[i - 1] == ' ' || IsCjk(c) || IsCjk(text[i - 1]))) lastBreak = i;
            float advance = Advance(c, px);
            if (c != ' ' && i > lineStart && width + advance > maxWidth)
            {
                int cut = lastBreak > lineStart ? lastBreak : i;
                lines.Add(new Line(lineStart, TrimEnd(text, lineStart, cut) - lineStart, 0));
                lineStart = cut;
                lastBreak = -1;
                width = 0;
                for (int j = lineStart; j < i; j++) width += Advance(text[j], px);
            }
            width += advance;
        }
        lines.Add(new Line(lineStart, TrimEnd(text, lineStart, end) - lineStart, 0));
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }

    private static bool IsCjk(char c) => c >= 0x2E80 && !char.IsSurrogate(c);

    private float Advance(char c, int px)
    {
        if (_advances.TryGetValue((px, c), out float w)) return w;
        w = _fonts!.GetFont(px).MeasureString(c.ToString()).X;
        _advances[(px, c)] = w;
        return w;
    }

    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        _batch.SetState(texture, _blend, _scissor);
        int first = _batch.Reserve(4, 6);
        _batch.Vertex(topLeft);
        _batch.Vertex(topRight);
        _batch.Vertex(bottomLeft);
        _batch.Vertex(bottomRight);
        _batch.QuadIndices(first);
    }
}
