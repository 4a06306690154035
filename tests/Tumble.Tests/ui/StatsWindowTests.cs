/*
 * Plays real runs and checks that the statistics window turns them into the right table, plot,
 * totals and pages, then checks the window with nothing played and the rounding of the plot's
 * axes. The long test goes one way through the game: a death, a win by the stored tap, back to the
 * level select, and from there into the window. Its figures depend on exactly those two attempts,
 * so another run added before the window opens would change them.
 */
using Tumble.Engine;
using Tumble.Tests.levels;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The statistics window from the level select: the figures of the runs played, its pages, and an empty record.</summary>
[Collection("Static")]
public sealed class StatsWindowTests
{
    /// <summary>
    /// The level select must be showing, as the button belongs to it.
    /// </summary>
    private static void OpenStats(MenuPlay p)
    {
        p.TapOn(p.Select.StatsButton);
        p.Settle();
        Assert.True(UIStats.Instance.IsVisible);
    }

    [Fact]
    public void After_a_death_and_a_win_the_window_shows_the_levels_figures_page_by_page()
    {
        // The test presses Space once, so it needs a schedule of exactly one tap; Single fails
        // early if the level's schedule has changed.
        int tap = Assert.Single(StoredSchedules.Load("Level01").Taps);
        using var p = new MenuPlay("en-US");
        p.OpenLevelSelect();
        p.EnterLevel(0);
        // A death first: the level starts again from its beginning, a new attempt.
        p.Frames(10);
        p.Game.Death();
        // Waits until loading is over and a new run is being recorded, so that Elapsed below
        // counts the second attempt and not the one that died.
        Assert.True(p.RunUntil(() => p.States.CurState is DungeoState && !p.States.IsLoading && RunRecorder.Current.Running is not null));
        // Then the stored winning tap.
        Assert.True(p.RunUntil(() => RunRecorder.Current.Elapsed >= tap));
        p.Host.PressKey(Key.Space);
        Assert.True(p.RunUntil(() => UIChapterClear.Instance.IsVisible));
        var won = RunRecorder.Current.LastEnded!;
        Assert.True(won.Won);
        p.Settle();
        p.TapOn(UIChapterClear.Instance.ButtonBack);
        Assert.True(p.RunUntil(() => p.Select.IsVisible && !p.States.IsLoading));
        p.Settle();
        OpenStats(p);

        var w = UIStats.Instance;
        int levels = p.Game.Levels.Count;
        Assert.Equal(levels, w.Rows.Count);
        var first = w.Table!.Cells[0];
        // Level 1 with two tries, one death and one win, then the best time. A step lasts 0.02 s,
        // so 500 steps would read 10.00.
        Assert.Equal(["1", "2", "1", "1", (won.Steps * 0.02).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)], first[..5]);
        Assert.Equal(LevelStatsRow.Clock(LevelStatistics.Current.Of("Level01").PlayedSeconds), first[5]);
        // A level not played yet reads as zero tries and dashes.
        Assert.Equal(["2", "0", "–", "–", "–", "–"], w.Table.Cells[1]);
        Assert.Equal(2, w.Plot!.Rows[0].Record.Attempts);
        Assert.Equal(won.Steps, w.Plot.Rows[0].Record.BestSteps);
        // Two attempts still get four ticks of 1, as a largest value of 3 does in the axis test
        // below.
        Assert.Equal((1, 4), (w.Plot.AttemptsAxis.Step, w.Plot.AttemptsAxis.Ticks));
        Assert.True(w.Plot.SecondsAxis.Top >= won.Steps * 0.02);
        Assert.StartsWith("Tries 2 · Deaths 1 · Wins 1 · Played ", w.Totals!.text);
        Assert.Equal($"Levels 1–10 of {levels}", w.PageLabel!.text);
        Assert.False(MenuPlay.Visible(w.EmptyNote));

        // The pages: the arrow keys and the page buttons, never past either end.
        p.Key(Key.Right);
        Assert.Equal("11", w.Table.Cells[0][0]);
        p.TapOn(w.PrevButton);
        // The first tap returns to page 0 and the second has nowhere to go, so the page must stay
        // 0 and not turn negative.
        p.TapOn(w.PrevButton);
        Assert.Equal(0, w.Page);
        // From page 0, ten turns of one page reach the end only while there are at most 11 pages.
        for (int i = 0; i < 10; i++) p.Key(Key.PageDown);
        Assert.Equal(w.PageCount - 1, w.Page);
        // Taking 1 off first and adding it back gives a full last page its rows: with 10 a page,
        // 23 levels leave 3 and 30 leave 10, not 0.
        Assert.Equal((levels - 1) % UIStats.PageSize + 1, w.Table.Cells.Count);
        Assert.Equal(levels.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Table.Cells[^1][0]);

        p.Key(Key.Escape);
        p.Settle();
        Assert.False(w.IsVisible);
        Assert.True(p.Select.IsVisible);
    }

    [Theory]
    [InlineData("zh-CN", "尝试 0 · 死亡 0 · 过关 0 · 游戏时间 0:00", "还没有记录\n选一关开始吧")]
    [InlineData("zh-TW", "嘗試 0 · 死亡 0 · 過關 0 · 遊戲時間 0:00", "還沒有紀錄\n選一關開始吧")]
    [InlineData("en-US", "Tries 0 · Deaths 0 · Wins 0 · Played 0:00", "Nothing played yet\nPick a level to begin")]
    public void With_nothing_played_the_window_says_so_in_each_language(string language, string totals, string note)
    {
        using var p = new MenuPlay(language);
        p.OpenLevelSelect();
        OpenStats(p);
        var w = UIStats.Instance;
        Assert.Equal(totals, w.Totals!.text);
        Assert.True(MenuPlay.Visible(w.EmptyNote));
        Assert.Equal(note, w.EmptyNote!.GetComponentInChildren<Engine.UI.Text>()!.text);
        // The first cell is left out because it holds the level's number, which differs from row
        // to row.
        Assert.All(w.Table!.Cells, row => Assert.Equal(["0", "–", "–", "–", "–"], row[1..]));
        Assert.Equal(4, w.Plot!.AttemptsAxis.Top);
    }

    [Theory]
    [InlineData(0, 1, 1, 4)]
    [InlineData(3, 1, 1, 4)]
    [InlineData(7, 1, 2, 8)]
    [InlineData(40, 1, 10, 40)]
    [InlineData(41.3, 0.5, 20, 80)]
    [InlineData(1.2, 0.5, 0.5, 2)]
    public void Axes_end_on_a_round_number_at_or_above_the_largest_value(double max, double minStep, double step, double top)
    {
        // The largest value is shared over 4 ticks and the step rounded up: 41.3 / 4 is just over
        // 10, so the step is 20 and the top 80. For 1.2 the share of 0.3 is below the least step
        // of 0.5, which gives a top of 2. A largest value of 0 takes emptyStep.
        var axis = PlotAxis.For(max, 4, minStep, emptyStep: 1);
        Assert.Equal((step, top), (axis.Step, axis.Top));
    }
}
