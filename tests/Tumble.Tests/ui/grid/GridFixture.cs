/*
 * Builds a headless scene in which a scrolling grid can be driven and inspected by tests. The
 * constructor subscribes to the log, creates viewport and content, and initialises the grid;
 * ScrollTo then moves the content and steps a frame. Rows appear only after a frame has run, so
 * step Host before reading Shown or RowShowing. The log subscription lasts until Dispose.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble.Tests.ui.grid;

public sealed record GridCell(int Value) : ILayoutItemData;

/// <summary>A row that remembers what it was last filled with and how often.</summary>
public sealed class GridTestRow : LayoutItem
{
    public int shown = -1;
    public int fills;

    public override void TryRefreshUI(ILayoutItemData data)
    {
        shown = ((GridCell)data).Value;
        fills++;
    }
}

public sealed class TestGrid : InfinitelyGridLayoutGroup<GridTestRow, GridCell>;

/// <summary>A headless world with a viewport, a content object carrying the grid, and a row layout.</summary>
internal sealed class GridFixture : IDisposable
{
    public static readonly Template Row = Template.Parse(
        """{ "name": "Row", "rect": {}, "components": [ { "type": "Tumble.Tests.ui.grid.GridTestRow" } ] }""", "test row")!;

    /// <summary>
    /// Property initialisers run before the constructor body, so the host exists before the first
    /// GameObject is created.
    /// </summary>
    public HeadlessHost Host { get; } = new();
    public TestGrid Grid { get; }
    public RectTransform Content => Grid.rectTran!;
    public List<LogEntry> Warnings { get; } = new();

    public GridFixture(LayoutConfig config, int count)
    {
        // Subscribed before DoInit, so warnings logged during initialisation are collected too.
        Log.MessageReceived += OnLog;
        var view = new GameObject("Viewport", rect: true);
        view.RectTransform!.SizeDelta = new Vector2(600, config.dirViewLen);
        var content = new GameObject("Content", view.Transform, rect: true);
        Grid = content.AddComponent<TestGrid>();
        // Writes into the caller's config, and only when no template was set.
        config.template ??= Row;
        Grid.DoInit(config, Cells(count));
    }

    public static List<GridCell> Cells(int count, int offset = 0) => Enumerable.Range(0, count).Select(i => new GridCell(i + offset)).ToList();

    private void OnLog(LogEntry e)
    {
        if (e.Level >= LogLevel.Warning) Warnings.Add(e);
    }

    /// <summary>The data index each visible row shows, in order.</summary>
    public int[] Shown() => Grid.itemList.Where(r => r.gridIdx >= 0).Select(r => r.gridIdx).Order().ToArray();

    /// <summary>
    /// Single throws when no row, or more than one, holds the index, so a duplicate also fails the
    /// test.
    /// </summary>
    public GridTestRow RowShowing(int idx) => Grid.itemList.Single(r => r.gridIdx == idx);

    public void ScrollTo(float along)
    {
        var p = Content.AnchoredPosition;
        // Horizontal content moves towards negative x: ScrollTo(1000) sets X to -1000.
        Content.AnchoredPosition = Grid.config.dir == TestGrid.Vertical ? p with { Y = along } : p with { X = -along };
        Host.Step();
    }

    public void Dispose() => Log.MessageReceived -= OnLog;

    public static LayoutConfig Vertical80(int frameWorkCnt = 0) => new()
    {
        dir = TestGrid.Vertical, dirCellWidth = 1, cellSize = new Vector2(500, 80), spacing = new Vector2(0, 0),
        dirViewLen = 700, bufHalfCnt = 1, frameWorkCnt = frameWorkCnt,
    };
}
