/*
 * Boots the real game headless through MenuPlay and checks the level select against a save written
 * beforehand: tile states and colours, the opening scroll, taps, wheel, keys, drags and the way
 * back to the title. AtLevelSelect stores the consent and the reached level before boot, then
 * opens the map, so each test starts with the tiles built from that save. Input goes through the
 * headless host, and since nothing moves without frames, a test must run them before it reads the
 * result. The game, its settings, hooks and windows are static; the shared xUnit collection keeps
 * these classes from running in parallel, and every MenuPlay is disposed.
 */
using System.Globalization;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The level select's tiles, scroll, taps and hidden entries, on a list of 39 normal levels and a boss.</summary>
[Collection("Static")]
public sealed class LevelSelectTests
{
    /// <summary>
    /// Indices 0 to 38 are normal tiles and 39 is the boss, so N - 1 serves below both as the
    /// boss's index and as the number of normal tiles.
    /// </summary>
    private const int N = 40;

    private static string[] FortyLevels() =>
        Enumerable.Range(0, N).Select(i => HudPlay.Level(i == N - 1 ? "Boss" : "Normal")).ToArray();

    /// <summary>A game whose save has reached <paramref name="reached"/>, on the level select.</summary>
    private static MenuPlay AtLevelSelect(int reached, string[]? levels = null, Action<TestWorld>? prepare = null)
    {
        // This callback runs on the fresh data folder before the game boots, which is why the save
        // is found at start-up. The caller's own prepare comes last, so it can override the
        // settings written here or install hooks that must exist at boot.
        var p = new MenuPlay(levels: levels ?? FortyLevels(), prepare: w =>
        {
            Settings.SetInt(PrivacyConfirm.StateKey, 1);
            // A record of all defaults encodes to nothing: a new game has no save file at all.
            if (reached > 0) File.WriteAllBytes(Game_Data.saveFileFullPath, new Game_Data { ChapterIndex = reached }.Encode());
            prepare?.Invoke(w);
        });
        p.OpenLevelSelect();
        return p;
    }

    /// <summary>
    /// Reads normal tiles only; the boss tile is checked through its UILSBossConfig instead.
    /// </summary>
    private static LevelState StateOf(MenuPlay p, int i) => p.Tile(i).GetComponent<UILSConfig>()!.state;

    /// <summary>
    /// The last row's sum uses integer division: 39 / 15 is 2, so 2 + 39 - 2 = 39 and 39 / 40 =
    /// 0.975. The same sum for 30 gives 30 / 40 = 0.75, and for 0 it gives -2 / 40, where the row
    /// expects the scroll to stop at 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(30, 0.75f)]
    [InlineData(N - 1, (39 / 15 + 39 - 2) / 40f)]
    public void Tiles_take_their_state_from_the_furthest_level_and_the_map_opens_at_it(int reached, float scroll)
    {
        using var p = AtLevelSelect(reached);
        Assert.Equal(N, p.Select.GridContent!.ChildCount);
        // Stops before the boss. With reached at 39 all the normal tiles are passed and none is
        // current.
        for (int i = 0; i < N - 1; i++)
        {
            var expected = i == reached ? LevelState.CURRENT : i < reached ? LevelState.PASS : LevelState.LOCKED;
            Assert.Equal(expected, StateOf(p, i));
            var tile = p.Tile(i).GetComponent<UILSConfig>()!;
            Assert.Equal((i + 1).ToString(CultureInfo.InvariantCulture), tile.Chapter!.text);
            // The lock and the number exclude each other: a locked tile shows only its lock, an
            // open one only its number.
            Assert.Equal(expected == LevelState.LOCKED, tile.Lock!.GameObject.ActiveSelf);
            Assert.Equal(expected != LevelState.LOCKED, tile.Chapter.GameObject.ActiveSelf);
            var face = tile.imagesHui[0].color;
            Assert.Equal(expected switch { LevelState.CURRENT => Color.White, LevelState.PASS => tile.ImageHuiPassColor, _ => tile.ImageHuiLockColor }, face);
        }
        var boss = p.Tile(N - 1).GetComponent<UILSBossConfig>()!;
        // The boss opens only when the save reaches its own index; at 30 it is still locked and
        // grey.
        Assert.Equal(reached < N - 1, boss.bLock);
        Assert.Equal(N - 1, boss.ChapterIndex);
        Assert.Equal(reached < N - 1 ? new Color(0.435f, 0.506f, 0.62f, 1) : UILSBossConfig.BossRed, boss.Chapter!.color, ColorComparer);
        // Checks the scroll twice: as the map really stands after opening, to 3 decimals, and as
        // OpeningScroll computes it, to 5.
        Assert.Equal(scroll, p.Select.ScrollValue, 3);
        Assert.Equal(scroll, UILevelSelect.OpeningScroll(reached, N), 5);
        // The opening place shows the current tile (the map has room above the boss).
        if (reached < N - 1) Assert.True(p.TileOnScreen(p.Tile(reached)), "the current tile is not on the screen");
        Assert.Empty(p.World.Errors);
    }

    /// <summary>
    /// Allows each channel to be off by less than 0.01, as the expected grey is written with three
    /// decimals. Tolerant equality has no matching hash, so the constant 0 keeps the rule that
    /// equal values share one.
    /// </summary>
    private static readonly IEqualityComparer<Color> ColorComparer = EqualityComparer<Color>.Create(
        (a, b) => MathF.Abs(a.R - b.R) < 0.01f && MathF.Abs(a.G - b.G) < 0.01f && MathF.Abs(a.B - b.B) < 0.01f && MathF.Abs(a.A - b.A) < 0.01f,
        c => 0);

    /// <summary>The shipped game's last music level, the one before the boss.</summary>
    private const int LastMusicLevel = 41;

    [Fact]
    public void The_shipped_map_has_a_place_of_its_own_for_every_level_and_the_last_music_level_opens_from_its_tile()
    {
        // Built directly and not with AtLevelSelect, which replaces a missing list by the forty
        // test levels; here the shipped levels must stay.
        using var p = new MenuPlay(prepare: w =>
        {
            Settings.SetInt(PrivacyConfirm.StateKey, 1);
            File.WriteAllBytes(Game_Data.saveFileFullPath, new Game_Data { ChapterIndex = LastMusicLevel }.Encode());
        });
        p.OpenLevelSelect();
        var levels = p.Game.Levels;
        const int last = LastMusicLevel;
        Assert.Equal("Music03", levels[last].Name);
        // The boss is the very last level: 41 + 1 = 42 must be the last index, so the list holds
        // 43 levels.
        Assert.Equal(last + 1, levels.Count - 1);
        var places = Enumerable.Range(0, levels.Count).Select(i => p.Tile(i).Transform.LocalPosition).ToArray();
        // Two tiles on the same place would collapse in Distinct and make the count fall short.
        Assert.Equal(levels.Count, places.Distinct().Count());
        // A level past the end of the placement table would be logged and stacked above the last place.
        Assert.Empty(p.World.Errors);
        Assert.True(p.TileOnScreen(p.Tile(last)), "the current tile is not on the screen");
        Assert.Equal(LevelState.CURRENT, StateOf(p, last));
        p.EnterLevel(last);
        Assert.Equal(last, p.Game.CurLevelIndex);
        Assert.NotNull(TimeLine.current);
    }

    [Fact]
    public void A_shown_map_is_recoloured_not_rebuilt_after_a_level_is_passed()
    {
        // Three levels are the least that show passed, current and locked side by side once the
        // first is done.
        using var p = AtLevelSelect(0, [HudPlay.Level(), HudPlay.Level(), HudPlay.Level()]);
        var first = p.Tile(0);
        p.EnterLevel(0);
        // Passes the level directly, without flying through it. The clear window then needs Settle
        // to finish its show animation before its button is tapped.
        p.Game.Next(false);
        p.Settle();
        p.TapOn(UIChapterClear.Instance.ButtonBack);
        Assert.True(p.RunUntil(() => p.Select.IsVisible && p.States.CurState is UIState && !p.States.IsLoading));
        // Same compares references: a rebuilt map would have a new object at index 0 even if it
        // looked alike.
        Assert.Same(first, p.Tile(0));
        Assert.Equal(3, p.Select.GridContent!.ChildCount);
        Assert.Equal(LevelState.PASS, StateOf(p, 0));
        Assert.Equal(LevelState.CURRENT, StateOf(p, 1));
        Assert.Equal(LevelState.LOCKED, StateOf(p, 2));
    }

    [Fact]
    public void Locked_tiles_and_taps_during_a_state_switch_start_nothing_and_an_open_tile_starts_its_level()
    {
        using var p = AtLevelSelect(2);
        // With 2 reached, tile 3 is the first locked one. The 30 frames (0.6 s) give a wrongly
        // started level time to show itself.
        p.TapOn(p.Tile(3));
        p.Frames(30);
        Assert.True(p.Select.IsVisible);
        Assert.IsType<UIState>(p.States.CurState);
        // Switching to the state already active still sets IsLoading at once, which gives a moment
        // when an open tile must ignore a tap. After loading ends, the same tile starts its level.
        p.States.ChangeState(UIState.Instance);
        Assert.True(p.States.IsLoading);
        p.TapOn(p.Tile(1));
        Assert.True(p.Select.IsVisible);
        Assert.True(p.RunUntil(() => !p.States.IsLoading));
        p.EnterLevel(1);
        Assert.Equal(1, p.Game.CurLevelIndex);
        Assert.False(p.Select.IsVisible);
        Assert.True(p.Hud.IsVisible);
        // Starting a passed level again does not lose the progress.
        Assert.Equal(2, Game.CurGameData.ChapterIndex);
    }

    [Fact]
    public void The_eleventh_tap_on_the_title_opens_the_maintenance_panel_and_the_count_starts_again()
    {
        int opened = 0;
        using var p = AtLevelSelect(0, [HudPlay.Level()]);
        Hooks.Current.ShowGmPanel = () => opened++;
        // Ten taps only count up; the eleventh opens the panel and sets the count to 0. The ten
        // taps after that must leave the total at one opening.
        for (int i = 0; i < 10; i++) p.TapOn(p.Select.level);
        Assert.Equal(10, p.Select.OnClicLevelCount);
        Assert.Equal(0, opened);
        p.TapOn(p.Select.level);
        Assert.Equal(1, opened);
        Assert.Equal(0, p.Select.OnClicLevelCount);
        for (int i = 0; i < 10; i++) p.TapOn(p.Select.level);
        Assert.Equal(1, opened);
    }

    /// <summary>
    /// A leaderboard service that is present and answers the sign-in at once, within the call, with
    /// the result given to it. Shown counts how often the board was opened.
    /// </summary>
    private sealed class FakeBoard(bool signIn) : GameCenterImpl
    {
        public int Shown;
        public override bool ModuleExist() => true;
        public override void Authenticate(Action<bool>? callback) => callback?.Invoke(signIn);
        public override void ShowLeaderboardUI() => Shown++;
    }

    /// <summary>
    /// Covers no service, a refused sign-in and a successful one. Only the last opens the board;
    /// the other two end in the tip.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void The_leaderboard_button_opens_the_board_or_says_it_could_not(bool service, bool signIn)
    {
        var board = new FakeBoard(signIn);
        using var p = AtLevelSelect(0, [HudPlay.Level()], prepare: _ => { if (service) Hooks.Current.CreateGameCenter = () => board; });
        // Shown only where the platform has a leaderboard service.
        Assert.Equal(service, MenuPlay.Visible(p.Select.gameRank));
        // Calls the handler directly because without a service the button is hidden and cannot be
        // tapped, yet the handler must still answer with the tip.
        p.Select.OnClickRank(p.Select.gameRank);
        p.Frames(1);
        Assert.Equal(signIn ? 1 : 0, board.Shown);
        Assert.Equal(!signIn, UITip.Instance.IsVisible);
        if (!signIn) Assert.Equal("Could not load the leaderboard", UITip.Instance.Message!.text);
    }

    [Fact]
    public void The_map_scrolls_smoothly_with_the_wheel_and_page_keys_and_follows_the_keyboard_focus()
    {
        using var p = AtLevelSelect(0);
        Assert.Equal(0, p.Select.ScrollValue);
        p.Host.Scroll(3);
        p.Frames(1);
        float first = p.Select.ScrollValue;
        // One frame after the wheel the map has moved, but only a little; a jump straight to the
        // target could exceed the upper bound.
        Assert.InRange(first, 0.0001f, 0.2f);
        p.Frames(3);
        float later = p.Select.ScrollValue;
        Assert.True(later > first, "the wheel's scroll does not glide on");
        // 40 frames are 0.8 s, enough for a glide to end, so each key below starts from a map at
        // rest.
        p.Frames(40);
        Assert.False(p.Select.Scrolling);
        float afterWheel = p.Select.ScrollValue;
        p.Key(Key.PageUp);
        p.Frames(40);
        Assert.True(p.Select.ScrollValue > afterWheel);
        p.Key(Key.End);
        p.Frames(40);
        Assert.Equal(1, p.Select.ScrollValue, 3);
        p.Key(Key.Home);
        p.Frames(40);
        Assert.Equal(0, p.Select.ScrollValue, 3);
        // Focus starts on the current tile; the arrows walk the open tiles only (here tile 1, then the back button).
        Assert.Same(p.Tile(0), WindowNav.Instance!.Focused);
        p.Key(Key.Right);
        Assert.Same(p.Select.BackButton, WindowNav.Instance.Focused);
        // Left brings the focus back from the back button to tile 0, so Enter starts level 0.
        p.Key(Key.Left);
        p.Key(Key.Enter);
        Assert.True(p.RunUntilPlaying());
        Assert.Equal(0, p.Game.CurLevelIndex);
    }

    [Fact]
    public void A_drag_moves_the_map_and_ends_in_no_tile_tap()
    {
        using var p = AtLevelSelect(0);
        var tile = MenuPlay.CentreOf(p.Tile(0));
        p.Host.PointerDown(tile);
        p.Frames(1);
        // Drags down in ten steps of 30 pixels with a frame after each, so the game sees a
        // movement and not one jump. The release is at the last point, 300 pixels below the press.
        for (int i = 1; i <= 10; i++)
        {
            p.Host.PointerMove(tile + new System.Numerics.Vector2(0, -30 * i));
            p.Frames(1);
        }
        p.Host.PointerUp(tile + new System.Numerics.Vector2(0, -300));
        p.Frames(30);
        Assert.True(p.Select.ScrollValue > 0.05f, "the drag did not move the map");
        Assert.True(p.Select.IsVisible);
        Assert.IsType<UIState>(p.States.CurState);
    }

    [Fact]
    public void Back_goes_to_the_title_and_the_title_comes_back_with_the_same_map()
    {
        using var p = AtLevelSelect(0, [HudPlay.Level()]);
        p.Key(Key.Escape);
        Assert.True(p.RunUntil(() => p.Title.IsVisible && !p.Select.IsVisible));
        p.Settle();
        p.OpenLevelSelect();
        // Still one tile: opening the map a second time must not add another set.
        Assert.Equal(1, p.Select.GridContent!.ChildCount);
    }
}
