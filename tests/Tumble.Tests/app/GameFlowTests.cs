/*
 * Plays whole passes through the game's states on a GameFlow, which gives access to the host, the
 * state manager, the game and a record of window calls. The usual path is UIState,
 * ChangeLevelState and DungeoState, with DeathState after a fatal hit. A test starts a level or
 * causes a death, steps until a state is reached, then checks the level, lives, time scale and
 * window calls. Checks on NextState and IsLoading come right after the request, while the switch
 * is still under way.
 */
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

[Collection("Static")]
public sealed class GameFlowTests
{
    [Fact]
    public void Start_up_shows_the_title_and_settles_in_the_menus()
    {
        // Building the GameFlow has already run the start-up, so the checks below need no frames
        // of their own.
        using var f = new GameFlow();
        Assert.IsType<UIState>(f.States.CurState);
        Assert.IsType<StartState>(f.States.LastState);
        Assert.Equal(1, f.Windows.Count("title"));
        Assert.True(f.Game.SetUIBackGroud);
    }

    [Fact]
    public void A_level_chosen_in_the_menus_is_created_without_the_old_level_wait_and_played()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.IsType<ChangeLevelState>(f.States.NextState);
        // Count frames from the start of the swap to the new level's creation: no 0.5 s hold from the menus.
        int frames = 0;
        // The level may still be null here, so IsAlive has to accept null and answer false.
        while (!Game.curLevel.IsAlive() && frames < 100) { f.Host.Step(); frames++; }
        // At 40 frames a second a hold of 0.5 s would take 20 frames, so a limit of 10 tells a
        // swap without the hold from one with it.
        Assert.InRange(frames, 1, 10);
        Assert.True(f.RunUntilState<DungeoState>());
        Assert.Equal("Level0", Game.curLevel!.Name);
        Assert.Same(f.Game.LevelParent, Game.curLevel.Transform.Parent);
        Assert.Contains("pause button True", f.Windows.Calls);
        Assert.Contains("chapter", f.Windows.Calls);
        Assert.False(f.Game.SetUIBackGroud);
    }

    [Fact]
    public void Swapping_from_a_played_level_keeps_the_old_one_for_half_a_game_second_and_flags_the_swap()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        var old = Game.curLevel!;
        f.Game.StartGame(1);
        Assert.True(f.Host.RunUntil(() => Level.PassShowTime, 20));
        double swapStart = Time.TimeSinceStart;
        Assert.True(f.Host.RunUntil(() => !old.IsAlive(), 60));
        Assert.InRange(Time.TimeSinceStart - swapStart, 0.5, 0.6);
        // The flag outlives the old level: it is still set once that level is gone, and is cleared
        // by the time the new one is being played.
        Assert.True(Level.PassShowTime);
        Assert.True(f.RunUntilState<DungeoState>());
        Assert.False(Level.PassShowTime);
        Assert.Equal("Level1", Game.curLevel!.Name);
    }

    [Fact]
    public void A_fatal_death_slows_time_to_a_third_for_half_a_game_second_then_replays_with_one_life()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        Assert.Equal(1, Game_Data.Life);
        f.Game.Death();
        Assert.True(f.Host.RunUntil(() => Time.TimeScale < 1, 20));
        Assert.Equal(DeathState.SlowScale, Time.TimeScale);
        double realStart = Time.RealtimeSinceStartup, gameStart = Time.TimeSinceStart;
        Assert.True(f.Host.RunUntil(() => Time.TimeScale == 1, 200));
        // One stretch is measured on both clocks: just over 0.5 s of game time has to last 1.6 to
        // 1.8 s of real time, so a hold counted in real seconds would fail.
        Assert.InRange(Time.TimeSinceStart - gameStart, 0.5, 0.56);
        Assert.InRange(Time.RealtimeSinceStartup - realStart, 1.6, 1.8);
        Assert.True(f.RunUntilState<DungeoState>());
        // The fatal hit uses up the only life, and the replay gives it back.
        Assert.Equal(1, Game_Data.Life);
        Assert.Contains(f.World.Entries, e => e.Message.StartsWith("level reset", StringComparison.Ordinal));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_fatal_death_without_lives_in_a_timeline_level_offers_the_revive_and_stays_put()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        // This flag is what separates the case from the plain fatal death: with it set, the revive
        // window opens and neither the slow-down nor the replay follows.
        TimeLineRef.HasCurrent = true;
        f.Game.Death();
        Assert.True(f.RunUntilState<DeathState>());
        // Running on for 40 frames shows that the state waits for an answer and starts no switch
        // by itself.
        f.Host.StepFrames(40);
        Assert.IsType<DeathState>(f.States.CurState);
        Assert.False(f.States.IsLoading);
        Assert.Equal(1, f.Windows.Count("reborn"));
        Assert.Equal(0, Game_Data.Life);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_boss_level_gives_three_lives_and_the_first_two_hits_only_protect_a_reusable_avatar()
    {
        using var f = new GameFlow(LevelType.Boss);
        f.Game.StartGame(0);
        Assert.True(f.RunUntilState<DungeoState>());
        Assert.Equal(3, Game_Data.Life);
        Assert.Contains("life shown True", f.Windows.Calls);
        var avatar = ResourceData.Instance.MainPlayer!.Instantiate().GetComponent<MainPlayer>()!;
        // With needReCreate false the avatar is kept after a hit that is not fatal, and canHurt is
        // turned off for a while.
        avatar.needReCreate = false;
        f.Game.Death();
        f.Host.Step();
        Assert.False(avatar.canHurt);
        Assert.IsType<DungeoState>(f.States.CurState);
        // 3.3 s outlasts the protection, so the avatar can be hurt again before the second hit.
        f.Host.RunFor(3.3);
        Assert.True(avatar.canHurt);
        f.Game.Death();
        f.Host.Step();
        Assert.IsType<DungeoState>(f.States.CurState);
        // The third hit takes the last of the three lives, and the switch to DeathState begins
        // within the call, before another frame runs.
        f.Game.Death();
        Assert.True(f.States.IsLoading);
        Assert.IsType<DeathState>(f.States.NextState);
        Assert.Contains("pause button False", f.Windows.Calls);
    }

    [Theory]
    [InlineData("dungeo")]
    [InlineData("death")]
    [InlineData("change")]
    public void Back_to_the_menus_from_each_level_state_removes_the_level(string from)
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        if (from == "change")
        {
            Assert.True(f.RunUntilState<ChangeLevelState>());
        }
        else
        {
            Assert.True(f.RunUntilState<DungeoState>());
            if (from == "death")
            {
                TimeLineRef.HasCurrent = true;
                f.Game.Death();
                Assert.True(f.RunUntilState<DeathState>());
            }
        }
        var level = Game.curLevel;
        // A request made while a switch is running is refused, so the level change has to settle
        // before the menus are asked for. The level read above may be null in this case, which the
        // last check allows for.
        if (from == "change") Assert.True(f.Settle());
        f.States.ChangeState(UIState.Instance);
        Assert.True(f.RunUntilState<UIState>());
        f.Host.StepFrames(2);
        Assert.False(Game.curLevel.IsAlive());
        Assert.True(f.Game.SetUIBackGroud);
        if (level is not null) Assert.False(level.IsAlive());
    }

    [Fact]
    public void A_death_during_a_switch_is_ignored_entirely()
    {
        using var f = new GameFlow();
        f.Game.StartGame(0);
        Assert.True(f.States.IsLoading);
        // Both numbers are read during the switch, so the test shows that the death is not counted
        // at all, not merely that it starts no second switch.
        int lives = Game_Data.Life, deaths = f.Game.CurLevelDeathNumber;
        f.Game.Death();
        Assert.Equal(lives, Game_Data.Life);
        Assert.Equal(deaths, f.Game.CurLevelDeathNumber);
    }
}
