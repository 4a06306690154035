using System.Globalization;
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// The statistics window's figures for one page of levels: a header row, then one striped row per level with its
/// attempts, deaths, wins, best time and time played. The header's words are source texts, translated when drawn.
/// </summary>
public sealed class StatsTable : Graphic
{
    /// <summary>The columns' headers (source texts) and where each column's centre stands, as a fraction of the width.</summary>
    public static readonly (string Header, float Centre)[] Columns =
    [
        ("关卡", 0.08f), ("尝试", 0.25f), ("死亡", 0.41f), ("过关", 0.57f), ("最佳（秒）", 0.75f), ("游戏时间", 0.92f),
    ];

    public Color headerColor = Color.FromHex("#7FE9F5");
    public Color textColor = Color.FromHex("#E6F0FF");
    public Color dimColor = Color.FromHex("#6F819E");
    public Color stripeColor = Color.FromHex("#FFFFFF0D");
    public float fontSize = 34;
    public int rowsPerPage = 10;

    private readonly List<LevelStatsRow> _rows = [];
    private readonly List<string[]> _cells = [];

    public StatsTable() => raycastTarget = false;

    public IReadOnlyList<LevelStatsRow> Rows => _rows;

    /// <summary>The texts of a row in column order.</summary>
    public IReadOnlyList<string[]> Cells => _cells;

    public void SetRows(IEnumerable<LevelStatsRow> rows)
    {
        _rows.Clear();
        _rows.AddRange(rows);
        _cells.Clear();
        foreach (var r in _rows)
        {
            var c = r.Record;
            bool played = c.Attempts > 0;
            _cells.Add([
                r.Number.ToString(CultureInfo.InvariantCulture),
                c.Attempts.ToString(CultureInfo.InvariantCulture),
                played ? c.Deaths.ToString(CultureInfo.InvariantCulture) : LevelStatsRow.Dash,
                played ? c.Wins.ToString(CultureInfo.InvariantCulture) : LevelStatsRow.Dash,
                r.BestText,
                r.PlayedText,
            ]);
        }
    }

    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color)
    {
        float rowH = rect.Height / (rowsPerPage + 1);
        float scale = UIDraw.VerticalScale(toScreen);
        // The player's text size, as far as the cells still fit their columns.
        float text = fontSize * scale * MathF.Min(World.Current.TextScale, StatsPlot.MaxTextScale);
        float Top(int row) => rect.YMax - row * rowH - (rowH - fontSize) / 2;
        for (int c = 0; c < Columns.Length; c++)
            list.Text(UIText.Localize(Columns[c].Header), Vector2.Transform(new Vector2(rect.X + rect.Width * Columns[c].Centre, Top(0)), toScreen), text * 0.9f, headerColor * color, TextAlign.Center);
        UIDraw.FillRect(list, toScreen, new RectF(rect.X, rect.YMax - rowH - 1, rect.Width, 2), (headerColor * color) with { A = 0.5f * headerColor.A * color.A });
        for (int i = 0; i < _cells.Count; i++)
        {
            if (i % 2 == 0) UIDraw.FillRoundedRect(list, toScreen, new RectF(rect.X, rect.YMax - (i + 2) * rowH, rect.Width, rowH), 10, stripeColor * color);
            bool played = _rows[i].Record.Attempts > 0;
            var cells = _cells[i];
            for (int c = 0; c < cells.Length; c++)
                list.Text(cells[c], Vector2.Transform(new Vector2(rect.X + rect.Width * Columns[c].Centre, Top(i + 1)), toScreen), text, (played || c == 0 ? textColor : dimColor) * color, TextAlign.Center);
        }
    }
}
