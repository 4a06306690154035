using Brindle;
using Tumble.Engine;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.hazards;

/// <summary>The endless level's tile in the level select: above the last level, open once the last level is reached.</summary>
[Collection("Static")]
public sealed class EndlessTileTests
{
    private static string[] Levels(int n) => Enumerable.Range(0, n).Select(_ => HudPlay.Level()).ToArray();

    private static MenuPlay AtLevelSelect(int reached, int levels) =>
        new(levels: Levels(levels), keepEndless: true, prepare: w =>
        {
            Settings.SetInt(PrivacyConfirm.StateKey, 1);
            if (reached > 0) File.WriteAllBytes(Game_Data.saveFileFullPath, new Game_Data { ChapterIndex = reached }.Encode());
        });

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(9, false)]
    public void The_tile_stands_above_the_last_level_and_opens_with_it(int reached, bool locked)
    {
        using var p = AtLevelSelect(reached, levels: 4);
        p.OpenLevelSelect();

        var tile = p.Tile(4);
        Assert.Equal("Endless", tile.Name);
        // Clear of the tile below it, and labelled in the game's language (English here).
        Assert.True(tile.Transform.LocalPosition.Y - p.Tile(3).Transform.LocalPosition.Y >= tile.RectTransform!.SizeDelta.Y);
        Assert.Contains(tile.GetComponentsInChildren<Tumble.Engine.UI.Text>(includeInactive: true), t => t.text == "Endless");
        Assert.Equal(locked, tile.GetComponent<UILSInfiniteConfig>()!.bLock);
        Assert.Equal(!locked, p.Select.NavTargets.Contains(tile));
    }

    [Fact]
    public void With_every_level_passed_Enter_starts_the_endless_level_and_the_progress_stays()
    {
        // The last level passed: the progress points past the end of the list.
        using var p = AtLevelSelect(4, levels: 4);
        p.OpenLevelSelect();
        p.Key(Key.Enter);

        Assert.True(p.RunUntilPlaying());
        Assert.True(p.Game.PlayingEndless);
        Assert.IsType<infiniteLevel>(Game.curLevel!.GetComponent<infiniteLevel>());
        Assert.Equal(4, Game.CurGameData.ChapterIndex);
    }

    [Fact]
    public void The_pause_windows_restart_plays_the_endless_level_again_with_its_clock_in_the_pill_from_the_first_frame()
    {
        using var p = AtLevelSelect(4, levels: 4);
        var shown = new HashSet<string>();
        bool PlayingWhileWatching()
        {
            if (MenuPlay.Visible(p.Hud.ChapterGo)) shown.Add(p.Hud.Chapter!.text);
            return p.States.CurState is DungeoState && !p.States.IsLoading && p.Player?.curGeometric is not null && p.Hud.IsVisible;
        }
        p.OpenLevelSelect();
        p.Key(Key.Enter);
        Assert.True(p.RunUntil(PlayingWhileWatching));
        shown.Clear(); // the layout's own "1" may stand under the loading display before the first level is made

        // A run that dies inside its first second leaves the pill at 0:00, under the run's result.
        p.Game.Death();
        Assert.True(p.RunUntil(() => UIConfirmTip.Instance.IsVisible));
        UIConfirmTip.Instance.OnOKClick();
        Assert.True(p.RunUntil(PlayingWhileWatching));
        var first = Game.curLevel;
        UIBreakLevel.Open();
        p.Settle();
        p.TapOn(UIBreakLevel.Instance.ButtonRestart);
        Assert.True(p.RunUntil(() => p.States.IsLoading));
        Assert.True(p.RunUntil(PlayingWhileWatching));
        for (int i = 0; i < 60; i++) { PlayingWhileWatching(); p.Frames(1); }

        // The level made anew, the endless one, its own conductor running the clock.
        Assert.True(p.Game.PlayingEndless);
        Assert.NotSame(first, Game.curLevel);
        Assert.Same(Game.curLevel!.GetComponent<infiniteLevel>(), infiniteLevel.Instance);
        Assert.All(shown, text => Assert.Matches(@"^\d+:\d\d$", text));
        Assert.Contains("0:01", shown);
    }

    [Fact]
    public void A_tap_on_the_locked_tile_starts_nothing()
    {
        using var p = AtLevelSelect(1, levels: 4);
        p.OpenLevelSelect();
        p.TapOn(p.Tile(4));
        p.Settle();

        Assert.True(p.Select.IsVisible);
        Assert.False(p.Game.PlayingEndless);
    }
}
