using System.Globalization;
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// The statistics window's chart of one page of levels: a bar of attempts per level against the left axis and
/// the best winning time as a line of dots against the right axis (a level not yet won has no dot, and the line
/// breaks there), with grid lines, tick labels and the level numbers underneath. Every slot keeps the width of a
/// full page, so the last, shorter page draws its bars as wide as the others.
/// </summary>
public sealed class StatsPlot : Graphic
{
    public Color barColor = Color.FromHex("#2FD3E8");
    public Color lineColor = Color.FromHex("#FFE27A");
    public Color axisColor = Color.FromHex("#9FB3D1");
    public Color gridColor = Color.FromHex("#FFFFFF1C");
    public Color labelColor = Color.FromHex("#CFE3FF");
    public float fontSize = 30;
    /// <summary>Room for the tick labels left (attempts) and right (seconds) and for the level numbers below.</summary>
    public float sideMargin = 96;
    public float bottomMargin = 64;
    public float topMargin = 40;
    public int slots = 10;
    public const int Ticks = 4;
    /// <summary>The largest text size the chart's labels follow; beyond it they would run into each other.</summary>
    public const float MaxTextScale = 1.3f;

    private readonly List<LevelStatsRow> _rows = [];

    public StatsPlot() => raycastTarget = false;

    public IReadOnlyList<LevelStatsRow> Rows => _rows;

    /// <summary>The axes of the page shown: attempts (whole numbers) and best seconds.</summary>
    public PlotAxis AttemptsAxis { get; private set; } = PlotAxis.For(0, Ticks, 1, 1);
    public PlotAxis SecondsAxis { get; private set; } = PlotAxis.For(0, Ticks, 0.5, 5);

    public void SetRows(IEnumerable<LevelStatsRow> rows)
    {
        _rows.Clear();
        _rows.AddRange(rows);
        AttemptsAxis = PlotAxis.For(_rows.Count == 0 ? 0 : _rows.Max(r => r.Record.Attempts), Ticks, 1, 1);
        SecondsAxis = PlotAxis.For(_rows.Count == 0 ? 0 : _rows.Max(r => r.Record.BestSeconds ?? 0), Ticks, 0.5, 5);
    }

    /// <summary>The chart's own rectangle inside the widget, where bars and dots stand.</summary>
    public RectF PlotArea(RectF rect) =>
        new(rect.X + sideMargin, rect.Y + bottomMargin, MathF.Max(1, rect.Width - 2 * sideMargin), MathF.Max(1, rect.Height - bottomMargin - topMargin));

    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color)
    {
        var area = PlotArea(rect);
        float scale = UIDraw.VerticalScale(toScreen);
        // The player's text size, as far as the labels still fit their grid.
        float text = fontSize * scale * MathF.Min(World.Current.TextScale, MaxTextScale);
        Color Tinted(Color c) => c * color;
        Vector2 S(float x, float y) => Vector2.Transform(new Vector2(x, y), toScreen);

        // Grid and tick labels: attempts on the left, seconds on the right.
        for (int i = 0; i <= Ticks; i++)
        {
            float y = area.Y + area.Height * i / Ticks;
            UIDraw.FillRect(list, toScreen, new RectF(area.X, y - 1, area.Width, 2), Tinted(i == 0 ? axisColor : gridColor));
            list.Text(Label(AttemptsAxis.Step * i), S(area.X - 14, y + fontSize * 0.6f), text, Tinted(barColor), TextAlign.Right);
            list.Text(Label(SecondsAxis.Step * i), S(area.XMax + 14, y + fontSize * 0.6f), text, Tinted(lineColor), TextAlign.Left);
        }
        UIDraw.FillRect(list, toScreen, new RectF(area.X - 1, area.Y, 2, area.Height), Tinted(axisColor));
        UIDraw.FillRect(list, toScreen, new RectF(area.XMax - 1, area.Y, 2, area.Height), Tinted(axisColor));

        float slot = area.Width / Math.Max(1, slots);
        Vector2? previous = null;
        for (int i = 0; i < _rows.Count; i++)
        {
            var r = _rows[i];
            float cx = area.X + slot * (i + 0.5f);
            float h = area.Height * AttemptsAxis.Fraction(r.Record.Attempts);
            if (r.Record.Attempts > 0)
            {
                UIDraw.FillRoundedRect(list, toScreen, new RectF(cx - slot * 0.28f, area.Y, slot * 0.56f, MathF.Max(h, 4)), MathF.Min(8, slot * 0.1f), Tinted(barColor));
                list.Text(r.Record.Attempts.ToString(CultureInfo.InvariantCulture), S(cx, area.Y + h + fontSize * 1.05f), text * 0.8f, Tinted(labelColor), TextAlign.Center);
            }
            list.Text(r.Number.ToString(CultureInfo.InvariantCulture), S(cx, area.Y - 14), text, Tinted(labelColor), TextAlign.Center);
            if (r.Record.BestSeconds is double best)
            {
                var p = new Vector2(cx, area.Y + area.Height * SecondsAxis.Fraction(best));
                if (previous is Vector2 q) list.Line(S(q.X, q.Y), S(p.X, p.Y), 5 * scale, Tinted(lineColor));
                previous = p;
            }
            else previous = null;
        }
        // The dots over the line and the bars.
        for (int i = 0; i < _rows.Count; i++)
        {
            if (_rows[i].Record.BestSeconds is not double best) continue;
            var p = S(area.X + slot * (i + 0.5f), area.Y + area.Height * SecondsAxis.Fraction(best));
            list.Circle(p, 12 * scale, Tinted(Color.FromHex("#0B1526")), 24);
            list.Circle(p, 8 * scale, Tinted(lineColor), 24);
        }
    }

    private static string Label(double v) => v.ToString(v == Math.Floor(v) ? "0" : "0.#", CultureInfo.InvariantCulture);
}
