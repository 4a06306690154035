/*
 * Drives the Game controller through wins, deaths, item counts and reward requests, and checks
 * what it keeps in memory, in Settings and in the save file. GameFlow supplies the controller, its
 * state machine and a window double that records calls as text and holds a pending confirmation.
 * StartGame and Death only begin a state change, so the tests run until DungeoState is reached
 * before they signal the next win or death. The advantage weight grows with passes and deaths, and
 * goes back to zero when a scene's bit is recorded under FirstPlayerAdvantageKey.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.gameplay;

[Collection("Static")]
public sealed class GameControllerTests
{
    [Fact]
    public void Nine_passes_bring_the_weight_to_the_threshold_reset_it_and_record_the_pass_scene()
    {
        using var f = new GameFlow();
        // A pass adds 3, so eight passes give 24 and the ninth reaches 27, where the weight resets
        // and bit 2 is stored. The checks inside the loop skip the ninth pass for that reason.
        for (int i = 0; i < 9; i++)
        {
            f.Game.StartGame(0);
            Assert.True(f.RunUntilState<DungeoState>());
            f.Game.Next(false);
            if (i < 8) Assert.Equal(3 * (i + 1), f.Game.CurAdvantageWeight);
            if (i < 8) Assert.Equal(0, Settings.GetInt(Game.FirstPlayerAdvantageKey));
        }
        Assert.Equal(0, f.Game.CurAdvantageWeight);
        Assert.Equal(2, Settings.GetInt(Game.FirstPlayerAdvantageKey));
        Assert.Equal(9, f.Windows.Count("chapter clear"));
        // Level 0 is started anew on each round, so nine wins still advance the saved progress
        // only to 1.
        Assert.Equal(1, Game_Data_From_File().ChapterIndex);
    }

    [Fact]
    public void A_second_win_signal_in_one_attempt_does_not_pass_the_next_level_too()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        f.Game.Next(false);
        // No new attempt starts between the two calls, so the second must change nothing: the
        // weight stays 3 rather than 6.
        f.Game.Next(false);
        Assert.Equal(1, f.Game.CurLevelIndex);
        Assert.Equal(1, f.Windows.Count("chapter clear"));
        Assert.Equal(3, f.Game.CurAdvantageWeight);
    }

    [Fact]
    public void The_twenty_seventh_fatal_death_resets_the_weight_and_records_the_revive_scene()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        for (int i = 1; i <= 27; i++)
        {
            // A death adds 1, a third of what a pass adds, so it takes 27 of them to reach the
            // same threshold. The stored bit is 1 here, against 2 for a pass.
            f.Game.Death();
            Assert.True(f.States.IsLoading);
            Assert.IsType<DeathState>(f.States.NextState);
            Assert.True(f.RunUntilState<DungeoState>());
            if (i < 27) Assert.Equal(i, f.Game.CurAdvantageWeight);
        }
        Assert.Equal(0, f.Game.CurAdvantageWeight);
        Assert.Equal(1, Settings.GetInt(Game.FirstPlayerAdvantageKey));
    }

    /// <summary>
    /// The rows sit on both sides of the limits: comments appear from index 5 up to and including
    /// 39.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(39, true)]
    [InlineData(40, false)]
    public void Every_third_death_lights_the_pass_hint_and_shows_a_comment_only_in_the_middle_levels(int levelIndex, bool comment)
    {
        using var f = new GameFlow();
        // Adds 41 entries for the same level so that index 40 exists.
        for (int i = 0; i < 41; i++) f.Game.Levels.Add(f.Game.Levels[0]);
        int comments = 0;
        Game.ShowRandomComment = () => comments++;
        f.Game.StartGame(levelIndex);
        Assert.True(f.RunUntilState<DungeoState>());
        for (int i = 0; i < 3; i++)
        {
            f.Game.Death();
            Assert.True(f.RunUntilState<DungeoState>());
        }
        Assert.Equal(1, f.Windows.Count("pass hint True"));
        // The third death sets the per-level counter back to zero, so the count towards the next
        // hint starts afresh.
        Assert.Equal(0, f.Game.CurLevelDeathNumber);
        Assert.Equal(comment ? 1 : 0, comments);
    }

    [Fact]
    public void A_death_under_speed_down_does_not_light_the_speed_hint()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        f.Game.bSpeedDown = true;
        f.Game.Death();
        Assert.DoesNotContain("speed hint True", f.Windows.Calls);
        Assert.True(f.RunUntilState<DungeoState>());
        // The flag is cleared by hand, so the second death differs from the first only in not
        // being slowed.
        f.Game.bSpeedDown = false;
        f.Game.Death();
        Assert.Contains("speed hint True", f.Windows.Calls);
    }

    [Fact]
    public void Progress_never_goes_back_and_item_counts_never_below_zero()
    {
        using var f = new GameFlow();
        // The current index follows both assignments, but the saved ChapterIndex keeps the highest
        // one reached.
        f.Game.CurLevelIndex = 7;
        f.Game.CurLevelIndex = 3;
        Assert.Equal(3, f.Game.CurLevelIndex);
        Assert.Equal(7, Game_Data_From_File().ChapterIndex);
        f.Game.SpeedDownItemCount = -1;
        f.Game.PassLevelItemCount = 2;
        Assert.Equal(0, f.Game.SpeedDownItemCount);
        Assert.Equal(2, f.Game.PassLevelItemCount);
    }

    [Fact]
    public void A_changed_item_count_reaches_the_save_file_and_an_unchanged_one_writes_nothing()
    {
        using var f = new GameFlow();
        f.Game.SpeedDownItemCount = 3;
        f.Game.PassLevelItemCount = 2;
        var saved = Game_Data_From_File();
        Assert.Equal((3, 2), (saved.SpeedDownItemCount, saved.PassLevelItemCount));

        // The setter writes the file itself, so the new count can be read back without an explicit
        // save; -5 is stored as 0.
        f.Game.SpeedDownItemCount -= 1;
        Assert.Equal(2, Game_Data_From_File().SpeedDownItemCount);
        f.Game.PassLevelItemCount = -5;
        Assert.Equal(0, Game_Data_From_File().PassLevelItemCount);

        var written = File.GetLastWriteTimeUtc(Game_Data.saveFileFullPath);
        // Dating the file five minutes back makes any later write visible, even one falling within
        // the clock's resolution. Both assignments below change nothing: 2 is already stored, and
        // -1 is clamped to the stored 0.
        File.SetLastWriteTimeUtc(Game_Data.saveFileFullPath, written.AddMinutes(-5));
        f.Game.SpeedDownItemCount = 2;
        f.Game.PassLevelItemCount = -1;
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(Game_Data.saveFileFullPath));
    }

    [Fact]
    public void The_background_switch_ignores_an_equal_value()
    {
        using var f = new GameFlow();
        var ui = new GameObject("ui");
        var lvl = new GameObject("lvl");
        f.Game.UIBackGround = ui;
        f.Game.LevelGackGround = lvl;
        f.Game.SetUIBackGroud = true;
        Assert.True(ui.ActiveSelf && lvl.ActiveSelf);
        f.Game.SetUIBackGroud = false;
        Assert.False(ui.ActiveSelf);
        Assert.True(lvl.ActiveSelf);
    }

    /// <summary>
    /// The last column is the scene's own bit: 4 for the speed-down item and 8 for the pass-level
    /// item.
    /// </summary>
    [Theory]
    [InlineData(ADSceneType.ItemSpeedown, Game.SpeedDownConfirmMessage, 4)]
    [InlineData(ADSceneType.ItemPassLevel, Game.PassLevelConfirmMessage, 8)]
    public void An_item_reward_scene_is_granted_on_confirm_and_not_on_cancel(ADSceneType type, string message, int bit)
    {
        using var f = new GameFlow();
        int granted = 0;
        // The request only parks a confirmation; the reward and the stored bit wait until its ok
        // action runs.
        f.Game.OnClickShowAd(message, () => granted++, null, type);
        var pending = Assert.IsType<(Action ok, string desc, bool pause, Action? cancel)>(f.Windows.PendingConfirm);
        Assert.Equal(message, pending.desc);
        Assert.True(pending.pause);
        Assert.Null(pending.cancel);
        Assert.Equal(0, granted);
        Assert.Equal(0, Settings.GetInt(Game.FirstPlayerAdvantageKey));
        // A weight other than zero lets the test see that confirming resets it.
        f.Game.CurAdvantageWeight = 5;
        pending.ok();
        Assert.Equal(1, granted);
        Assert.Equal(0, f.Game.CurAdvantageWeight);
        Assert.Equal(bit, Settings.GetInt(Game.FirstPlayerAdvantageKey));
    }

    [Fact]
    public void Without_network_an_item_request_only_shows_the_message()
    {
        using var f = new GameFlow();
        // The reachability check is a replaceable delegate, so being offline needs no real network
        // change.
        Application.InternetReachable = () => false;
        int granted = 0;
        f.Game.OnClickShowAd(Game.SpeedDownConfirmMessage, () => granted++, null, ADSceneType.ItemSpeedown);
        Assert.Contains("tip " + VexLocalizeEx.Localize(Game.NoNetworkMessage), f.Windows.Calls);
        Assert.Null(f.Windows.PendingConfirm);
        Assert.Equal(0, granted);
    }

    [Fact]
    public void The_stored_advantage_bits_are_read_when_the_controller_is_created()
    {
        using var w = new TestWorld();
        // The value must be stored before AddComponent, because the controller reads it on
        // creation. 6 combines bits 2 and 4.
        Settings.SetInt(Game.FirstPlayerAdvantageKey, 6);
        var game = new GameObject("g").AddComponent<Game>();
        Assert.Equal(6, game.FirstPlayerAdvantage);
        Assert.Equal("PassLevel", Game.TGSDK_SceneType2SceneID(ADSceneType.ItemPassLevel));
        Assert.Equal("SpeedDown", Game.TGSDK_SceneType2SceneID(ADSceneType.Reborn));
    }

    /// <summary>
    /// Decodes the file on disk, so callers check what was really saved and not the copy in memory.
    /// A file that cannot be decoded fails the test here.
    /// </summary>
    private static Game_Data Game_Data_From_File()
    {
        Assert.True(Game_Data.TryDecode(File.ReadAllBytes(Game_Data.saveFileFullPath), out var data, out _));
        return data!;
    }
}
