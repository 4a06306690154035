using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tumble.Engine;

namespace Tumble.Benchmarks.ui;

/// <summary>
/// One frame while a recycling grid of 100 000 rows scrolls (the content moves 37 units a frame, so a row leaves
/// and a row enters every few frames and is refilled), against one frame of a plain list that only ever has the
/// visible rows: 11 row objects under a moving content, nothing handed over. Both live in the same world (one world
/// runs at a time), so each frame carries both lists; only the one that scrolls differs. The goal is a ratio near
/// 1 and 0 bytes allocated per frame on both sides.
/// </summary>
[MemoryDiagnoser]
public class GridScrollBenchmarks
{
    private const int Rows = 100_000;
    private const float Step = 37;

    public sealed record Cell(int Value) : ILayoutItemData;

    public sealed class Row : LayoutItem
    {
        public int shown;

        public override void TryRefreshUI(ILayoutItemData data) => shown = ((Cell)data).Value;
    }

    public sealed class Grid : InfinitelyGridLayoutGroup<Row, Cell>;

    private static readonly Template RowLayout = Template.Parse(
        """{ "name": "Row", "rect": {}, "components": [ { "type": "Tumble.Benchmarks.ui.GridScrollBenchmarks+Row" } ] }""", "bench row")!;

    private HeadlessHost _host = null!;
    private RectTransform _gridContent = null!, _plainContent = null!;
    private float _gridY, _plainY;
    private float _scrollEnd;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _plainContent = MakeContent();
        var cells = new Cell[11];
        for (int i = 0; i < cells.Length; i++)
        {
            var row = RowLayout.Instantiate(_plainContent);
            row.RectTransform!.AnchoredPosition = new Vector2(0, -80 * i);
            row.GetComponent<Row>()!.TryRefreshUI(cells[i] = new Cell(i));
        }
        _gridContent = MakeContent();
        var grid = _gridContent.GameObject.AddComponent<Grid>();
        var data = new List<Cell>(Rows);
        for (int i = 0; i < Rows; i++) data.Add(new Cell(i));
        grid.DoInit(new LayoutConfig
        {
            template = RowLayout, dir = Grid.Vertical, cellSize = new Vector2(500, 80), spacing = Vector2.Zero,
            dirViewLen = 700, bufHalfCnt = 1, frameWorkCnt = 3,
        }, data);
        _scrollEnd = 80 * Rows - 700;
        // Warm: every row object exists and has been handed over at least once.
        for (int i = 0; i < 200; i++) GridFrame();
        if (grid.itemList.Count != 11) throw new InvalidOperationException($"the grid made {grid.itemList.Count} rows, not 11");
    }

    private static RectTransform MakeContent()
    {
        var view = new GameObject("Viewport", rect: true);
        view.RectTransform!.SizeDelta = new Vector2(500, 700);
        return new GameObject("Content", view.Transform, rect: true).RectTransform!;
    }

    [Benchmark(Baseline = true, Description = "frame of a plain list of the 11 visible rows, scrolling")]
    public void PlainListFrame()
    {
        _plainY = (_plainY + Step) % 80;
        _plainContent.AnchoredPosition = new Vector2(0, _plainY);
        _host.Step();
    }

    [Benchmark(Description = "frame of the recycling grid scrolling 100 000 rows")]
    public void GridFrame()
    {
        _gridY += Step;
        if (_gridY > _scrollEnd) _gridY = 0;
        _gridContent.AnchoredPosition = _gridContent.AnchoredPosition with { Y = _gridY };
        _host.Step();
    }
}
