/*
 * Tests three in-level widgets without booting the game: each is assembled by hand under the root
 * of a bare UiWorld and then driven through its own members. The tally and the counter are checked
 * right after a value is set, while the flying icon needs host steps because its movement is a
 * routine.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The small parts of the in-level window on their own: the star tally, the item counter, the flying icon.</summary>
[Collection("Static")]
public sealed class HudWidgetTests
{
    /// <summary>
    /// Builds four rows of nine icons, thousands first. The object stays inactive until the rows
    /// are filled, so the lists are complete when activation reaches the component.
    /// </summary>
    private static UISource Tally(Transform parent)
    {
        var go = new GameObject("Source", parent, rect: true);
        go.SetActive(false);
        var tally = go.AddComponent<UISource>();
        foreach (var row in new[] { tally.listStar1000, tally.listStar100, tally.listStar10, tally.listStar })
            for (int i = 0; i < 9; i++) row.Add(new GameObject("Star" + i, go.Transform, rect: true));
        go.SetActive(true);
        return tally;
    }

    /// <summary>
    /// Counts the active icons per row, in the same order, thousands to ones.
    /// </summary>
    private static int[] Shown(UISource t) =>
        new[] { t.listStar1000, t.listStar100, t.listStar10, t.listStar }.Select(r => r.Count(g => g.ActiveSelf)).ToArray();

    /// <summary>
    /// 907 gives 0, 9, 0, 7. A row has only nine icons, so the ten thousands of 10000 show as 9.
    /// </summary>
    [Theory]
    [InlineData(1234, new[] { 1, 2, 3, 4 })]
    [InlineData(10000, new[] { 9, 0, 0, 0 })]
    [InlineData(907, new[] { 0, 9, 0, 7 })]
    [InlineData(0, new[] { 0, 0, 0, 0 })]
    public void The_tally_shows_each_digit_as_a_row_of_icons(int stars, int[] rows)
    {
        using var ui = new UiWorld(prompts: false);
        var tally = Tally(ui.Root.Transform);
        Assert.Equal(new[] { 0, 0, 0, 0 }, Shown(tally));
        tally.CurStarNumber = stars;
        tally.Refresh();
        Assert.Equal(rows, Shown(tally));
    }

    [Theory]
    [InlineData(0, "", true)]
    [InlineData(1, "x1", false)]
    [InlineData(12, "x12", false)]
    public void The_item_counter_shows_x_and_the_count_or_the_offer_badge_at_zero(int count, string text, bool badge)
    {
        using var ui = new UiWorld(prompts: false);
        var button = new GameObject("SpeedDown", ui.Root.Transform, rect: true);
        var number = new GameObject("Number", button.Transform, rect: true).AddComponent<Tumble.Engine.UI.Text>();
        // Text and badge both start out wrong for the case, so setting ItemCount has to change
        // each of them.
        number.text = "x5";
        var ad = new GameObject("AdGo", button.Transform, rect: true);
        ad.SetActive(!badge);
        var hint = button.AddComponent<UIItemHint>();
        hint.ItemCount = count;
        Assert.Equal(text, number.text);
        Assert.Equal(badge, ad.ActiveSelf);
    }

    [Fact]
    public void An_icon_starting_twenty_units_from_its_button_moves_once_then_rests_before_arriving()
    {
        using var ui = new UiWorld(prompts: false);
        var go = new GameObject("FlayGo", ui.Root.Transform, rect: true);
        var flight = go.AddComponent<ItemFxFlayToTarget>();
        var start = new Vector2(100, 100);
        var end = new Vector2(120, 100);
        go.Transform.Position = start;
        int arrived = 0;
        var moves = new List<Vector2>();
        flight.StartRoutine(flight.Flay(start, end, () => arrived++));
        for (int i = 0; i < 6; i++)
        {
            ui.Host.Step(0.02);
            // Only changed positions are kept, so a resting icon adds no entries.
            if (moves.Count == 0 || moves[^1] != go.Transform.Position) moves.Add(go.Transform.Position);
        }
        // In six steps, 0.12 s, the icon makes one move of 15 of the 20 units, then rests 5 short
        // without reporting arrival.
        Assert.Equal(new[] { start, new Vector2(115, 100) }, moves);
        Assert.Equal(0, arrived);
        ui.Host.RunFor(0.3, 0.02);
        // The callback runs exactly once, and the icon is destroyed with it.
        Assert.Equal(1, arrived);
        Assert.True(go.IsDestroyed);
    }
}
