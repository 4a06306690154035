/*
 * Checks how the grid reuses a few row objects while scrolling, and how it reacts to new data, odd
 * sizes and clearing. Most tests build a GridFixture, step one frame so that rows exist, scroll or
 * refresh, and then compare the shown indexes with numbers worked out from cell size and view
 * length. The last two theories call small comparison helpers and need no scene. The class belongs
 * to the "Static" collection, whose tests xUnit runs one after another, because the fixture
 * listens to a process-wide log event.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui.grid;

[Collection("Static")]
public class InfinitelyGridTests
{
    [Fact]
    public void A_vertical_view_shows_its_lines_plus_one_buffer_line_and_hands_rows_that_leave_to_indexes_that_enter()
    {
        using var g = new GridFixture(GridFixture.Vertical80(), 100);
        Assert.Empty(g.Shown()); // rows appear at the next frame
        g.Host.Step();
        // 700 / 80 is 8.75, so nine lines are needed to cover the view; the pool holds two more,
        // which gives indexes 0 to 10.
        Assert.Equal(9, g.Grid.fiexdDirViewCount);
        Assert.Equal(Enumerable.Range(0, 11), g.Shown());
        Assert.Equal(5, g.RowShowing(5).shown);
        var first = g.RowShowing(0);
        var second = g.RowShowing(1);

        g.ScrollTo(240); // three lines down
        Assert.Equal(2, g.Grid.curFirstIdx);
        Assert.Equal(Enumerable.Range(2, 11), g.Shown());
        Assert.Equal(11, g.Grid.itemList.Count);
        // Rows 0 and 1 left the range 2 to 12 and must take over 11 and 12; which row gets which
        // index is left open.
        Assert.Contains(first.gridIdx, new[] { 11, 12 });
        Assert.Contains(second.gridIdx, new[] { 11, 12 });
        Assert.Equal(new Vector2(0, -80 * first.gridIdx), first.GameObject.RectTransform!.AnchoredPosition);
        Assert.Equal(first.gridIdx, first.shown);
    }

    [Fact]
    public void A_jump_far_down_fills_one_more_row_than_the_frame_limit_then_the_rest_in_the_next_frames()
    {
        using var g = new GridFixture(GridFixture.Vertical80(frameWorkCnt: 3), 1000);
        g.Host.Step();
        // Fills from the opening frame are recorded here and subtracted below, leaving just those
        // caused by the jump.
        var fills = g.Grid.itemList.Sum(r => r.fills);

        g.ScrollTo(80 * 500);
        // With a limit of 3, the frame run by ScrollTo does four fills, and updateDirty stays set
        // because rows are still waiting.
        Assert.Equal(4, g.Grid.itemList.Sum(r => r.fills) - fills);
        Assert.True(g.Grid.updateDirty);
        g.Host.StepFrames(3);
        Assert.Equal(Enumerable.Range(499, 11), g.Shown());
        Assert.False(g.Grid.updateDirty);
        Assert.Equal(11, g.Grid.itemList.Count);
    }

    [Fact]
    public void Scrolling_a_hundred_thousand_rows_keeps_the_same_few_row_objects_and_allocates_nothing_once_warm()
    {
        using var g = new GridFixture(GridFixture.Vertical80(), 100_000);
        g.Host.Step();
        var rows = g.Grid.itemList.ToArray();
        // Warm-up: steps of 37 are shorter than a line of 80, so no line is skipped and one-time
        // allocations happen before measuring starts. CheckUpdate is called directly to keep the
        // work of a host frame out of the measurement.
        for (float y = 0; y < 80 * 200; y += 37) { g.Content.AnchoredPosition = g.Content.AnchoredPosition with { Y = y }; g.Grid.CheckUpdate(); }

        // The counter covers just the current thread, so work on other threads does not disturb
        // it. Nothing that allocates may be added between this line and the assertion.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (float y = 80 * 90_000; y < 80 * 90_400; y += 37)
        {
            g.Content.AnchoredPosition = g.Content.AnchoredPosition with { Y = y };
            g.Grid.CheckUpdate();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(rows, g.Grid.itemList);
        Assert.Contains(90_398, g.Shown());
    }

    [Fact]
    public void New_data_of_the_same_count_refills_rows_in_place_and_keeps_the_scroll_position()
    {
        using var g = new GridFixture(GridFixture.Vertical80(), 100);
        g.Host.Step();
        g.ScrollTo(800);
        var row = g.RowShowing(12);
        // Cell 12 now carries 12 + 1000 = 1012. The checks follow without a host step, so the
        // refill has to happen inside RefreshDatas.
        g.Grid.RefreshDatas(GridFixture.Cells(100, offset: 1000));
        Assert.Equal(800, g.Content.AnchoredPosition.Y);
        Assert.Same(row, g.RowShowing(12));
        Assert.Equal(1012, row.shown);

        g.Grid.RefreshDatas(GridFixture.Cells(100), new ModifyConfig { progress = 1 });
        // Progress 1 is the end of the scroll range: content length 8000 minus view length 700
        // gives 7300.
        Assert.Equal(80 * 100 - 700, g.Content.AnchoredPosition.Y);
        Assert.Contains(99, g.Shown());
        Assert.Equal(8000, g.Content.SizeDelta.Y);
    }

    [Fact]
    public void Content_shorter_than_the_view_stays_at_the_start_whatever_the_progress()
    {
        var config = GridFixture.Vertical80();
        // Three lines take 240 of the 700 units, so there is no distance to scroll and 0.7 has to
        // come out as offset 0 and progress 0.
        config.progress = 0.7f;
        using var g = new GridFixture(config, 3);
        g.Host.Step();
        Assert.Equal(0, g.Content.AnchoredPosition.Y);
        Assert.Equal(0, g.Grid.CurProgress());
        Assert.Equal(new[] { 0, 1, 2 }, g.Shown());
        // An empty list must leave no row with an index, even with progress 1 requested.
        g.Grid.RefreshDatas(GridFixture.Cells(0), new ModifyConfig { progress = 1 });
        Assert.Empty(g.Shown());
    }

    [Theory]
    [InlineData(TestGrid.Vertical, 4, 0f, -2 * 60f)] // column 0 of line 2
    [InlineData(TestGrid.Vertical, 3, 110f, -60f)]   // column 1 of line 1
    [InlineData(TestGrid.Horizontal, 3, 110f, -60f)] // line 1 along x, row 1 across
    [InlineData(TestGrid.Horizontal, 4, 220f, 0f)]
    public void Cells_of_a_two_wide_grid_are_placed_by_line_and_column(int dir, int idx, float x, float y)
    {
        var config = new LayoutConfig { dir = dir, dirCellWidth = 2, cellSize = new Vector2(100, 50), spacing = new Vector2(10, 10), dirViewLen = 1000 };
        using var g = new GridFixture(config, 5);
        g.Host.Step();
        // Five cells, two per line, need three lines; the last one is half full.
        Assert.Equal(3, g.Grid.DirLen);
        Assert.Equal(new Vector2(x, y), g.RowShowing(idx).GameObject.RectTransform!.AnchoredPosition);
        // Spacing counts only between cells: vertically 2 * 100 + 10 = 210 wide and 3 * 50 + 2 *
        // 10 = 170 high.
        Assert.Equal(dir == TestGrid.Vertical ? new Vector2(210, 170) : new Vector2(320, 110), g.Content.SizeDelta);
    }

    [Fact]
    public void A_horizontal_grid_scrolls_to_the_left_and_reports_its_progress()
    {
        var config = new LayoutConfig { dir = TestGrid.Horizontal, cellSize = new Vector2(100, 80), spacing = new Vector2(0, 0), dirViewLen = 400 };
        using var g = new GridFixture(config, 50);
        g.Host.Step();
        // Four columns of 100 fill the view of 400, and two extra lines make six rows.
        Assert.Equal(Enumerable.Range(0, 6), g.Shown());
        g.ScrollTo(1000);
        // Offset 1000 puts column 10 at the left edge; the buffer column before it makes 9 the
        // first index.
        Assert.Equal(Enumerable.Range(9, 6), g.Shown());
        Assert.Equal(1000f / (5000 - 400), g.Grid.CurProgress(), 4);
    }

    [Fact]
    public void A_cell_size_below_one_is_taken_as_one_and_said_in_the_log()
    {
        var config = GridFixture.Vertical80();
        // Only the zero height is raised to 1, the width stays 500. With a height of 1 the view of
        // 700 holds 700 lines.
        config.cellSize = new Vector2(500, 0);
        using var g = new GridFixture(config, 10_000);
        g.Host.Step();
        Assert.Equal(new Vector2(500, 1), g.Grid.config.cellSize);
        Assert.Equal(700, g.Grid.fiexdDirViewCount);
        Assert.Contains(g.Warnings, w => w.Message.Contains("below 1", StringComparison.Ordinal));
    }

    [Fact]
    public void Refreshes_before_the_grid_is_ready_are_ignored_and_clearing_destroys_the_rows()
    {
        // Built by hand because GridFixture calls DoInit in its constructor, and this test needs a
        // grid that has not been initialised.
        var host = new HeadlessHost();
        var content = new GameObject("Content", rect: true);
        var grid = content.AddComponent<TestGrid>();
        // The early data is dropped, not queued: the count stays 0 until DoInit supplies its own
        // list.
        grid.RefreshDatas(GridFixture.Cells(10));
        Assert.Equal(0, grid.TotalCount);
        var config = GridFixture.Vertical80();
        config.template = GridFixture.Row;
        grid.DoInit(config, GridFixture.Cells(10));
        host.Step();
        Assert.Equal(10, grid.itemList.Count);
        // The reference is taken before Clear, because itemList is empty afterwards and the row
        // could no longer be reached.
        var row = grid.itemList[0];
        grid.Clear();
        host.Step();
        Assert.False(row.IsAlive());
        Assert.Empty(grid.itemList);
        Assert.False(grid.Inited);
    }

    /// <summary>
    /// Two nulls count as equal; going from null to a value, or back, counts as a change.
    /// </summary>
    [Theory]
    [InlineData(null, "a", true)]
    [InlineData("a", "a", false)]
    [InlineData("a", "b", true)]
    [InlineData("a", null, true)]
    [InlineData(null, null, false)]
    public void A_row_value_differs_when_it_was_empty_and_is_not_or_changed(string? a, string? b, bool differs) =>
        Assert.Equal(differs, LayoutItem.ValDiff(a, b));

    /// <summary>
    /// In the first two cases only progress is set and is compared with 0.5; in the last two it is
    /// null, so spacing decides, 12 against 10 being a change.
    /// </summary>
    [Theory]
    [InlineData(0.5f, null, 0.5f, false)]
    [InlineData(0.6f, null, 0.5f, true)]
    [InlineData(null, 10f, 10f, false)]
    [InlineData(null, 12f, 10f, true)]
    public void A_change_is_a_different_progress_or_else_a_different_spacing(float? progress, float? spacing, float current, bool change)
    {
        var m = new ModifyConfig { progress = progress, spacing = spacing is { } s ? new Vector2(s, s) : null };
        Assert.Equal(change, m.HaveChange(current, new Vector2(current, current)));
    }
}
