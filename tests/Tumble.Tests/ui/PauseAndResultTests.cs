/*
 * Runs a level headless through HudPlay and checks how the pause, level-passed, revive and
 * game-over windows stop time and where their buttons lead. Most tests open a window by key,
 * button or direct call, let its animation settle, tap a button and then run frames until the
 * state manager has finished loading. The time scale must be back at 1 once play or the level
 * select returns. Time, the current level, lives and hooks are static, so the class shares the
 * xUnit collection that keeps such tests from running in parallel.
 */
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The pause window and the result windows: what they stop, what they give back, and where each button leads.</summary>
[Collection("Static")]
public sealed class PauseAndResultTests
{
    /// <summary>The avatar's place at each fixed step after a launch, with a pause of <paramref name="pauseFrames"/> frames at step 5.</summary>
    private static Dictionary<long, Vector2> FlightWithPause(int pauseFrames, out bool musicHeld)
    {
        // Launches with Space and records positions by fixed step counted from the launch, not by
        // frame, so that a run with a pause can be compared step by step with one without.
        using var p = new HudPlay();
        musicHeld = false;
        p.Host.PressKey(Key.Space);
        p.Frames(1);
        long start = Time.FixedStepCount;
        var trace = new Dictionary<long, Vector2>();
        bool paused = false;
        // Ends after 60 fixed steps; the 400 frames are only a limit in case the steps stop
        // coming.
        for (int frame = 0; frame < 400 && Time.FixedStepCount - start < 60; frame++)
        {
            long step = Time.FixedStepCount - start;
            // TryAdd keeps the first position seen for a step, so a frame that ran no fixed step
            // changes nothing.
            if (p.Player is { } avatar) trace.TryAdd(step, avatar.Transform.Position);
            // Tests for 5 or more because a frame may run several fixed steps and skip 5 itself.
            // With pauseFrames 0 the flight is never paused, which gives the baseline.
            if (step >= 5 && !paused && pauseFrames > 0)
            {
                paused = true;
                p.Host.PressKey(Key.Escape);
                p.Frames(1);
                Assert.True(UIBreakLevel.Instance.IsVisible);
                Assert.Equal(0, Time.TimeScale);
                // Taken after the frame that opened the window, so steps run before the pause took
                // hold do not count against it.
                long heldAt = Time.FixedStepCount;
                var velocity = p.Player!.Rigidbody.Velocity;
                p.Frames(pauseFrames);
                // Read at the end of the paused frames, while the window is still open.
                musicHeld = AudioMgr.Instance.BGM.M_Source!.isPaused;
                Assert.Equal(heldAt, Time.FixedStepCount);
                Assert.Equal(velocity, p.Player!.Rigidbody.Velocity);
                p.Host.PressKey(Key.Escape);
                Assert.True(p.Host.RunUntil(() => !UIBreakLevel.Instance.IsVisible, 100, HudPlay.Step));
                Assert.Equal(1, Time.TimeScale);
                Assert.False(AudioMgr.Instance.BGM.M_Source!.isPaused);
                // Goes back to the top without running a frame, so the position right after the
                // window closed is recorded under its own step.
                continue;
            }
            p.Frames(1);
        }
        return trace;
    }

    [Fact]
    public void A_pause_in_mid_flight_holds_the_level_and_the_music_and_play_goes_on_exactly_where_it_stopped()
    {
        var straight = FlightWithPause(0, out _);
        var paused = FlightWithPause(80, out bool musicHeld);
        Assert.True(musicHeld, "the level music played on under the pause window");
        // Only steps seen in both runs can be compared: the frames spent opening and closing the
        // window record nothing, so steps run in them are missing from the paused trace.
        var steps = straight.Keys.Intersect(paused.Keys).Order().ToList();
        // Guards against an empty proof: there must be over 40 common steps, and one past step 50,
        // well after the pause at step 5.
        Assert.True(steps.Count > 40, "too few steps seen in both runs");
        Assert.Contains(steps, s => s > 50);
        foreach (var s in steps)
            Assert.True(Vector2.Distance(straight[s], paused[s]) < 1e-3f, $"step {s}: {paused[s]} after the pause, {straight[s]} without");
        // The avatar must really have moved, otherwise two motionless runs would agree as well.
        Assert.NotEqual(straight[steps[0]], straight[steps[^1]]);
    }

    /// <summary>
    /// The focus ring is drawn over every window, so it does not fade with the one it marks: closed from the
    /// keyboard, the pause window must take its ring along as soon as it starts closing, not leave it on the level
    /// while it fades out and for the frame after.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    public void Closing_the_pause_window_from_the_keyboard_takes_the_focus_ring_at_once(Key close)
    {
        using var p = new HudPlay();
        var ring = WindowNav.Instance!.GameObject.Transform.Find("FocusRing")!.GameObject;
        var pause = UIBreakLevel.Instance;
        p.Host.PressKey(Key.Escape);
        p.Frames(1);
        p.Settle();
        Assert.True(pause.IsVisible);
        // The focus opens on the No button, so Enter closes the window through that button while
        // Escape closes it directly; both ways must clear the ring.
        Assert.Same(pause.ButtonNo, WindowNav.Instance.Focused);
        Assert.True(ring.ActiveSelf, "no ring on the focused button of the open pause window");

        p.Host.PressKey(close);
        var ringFrames = new List<int>();
        // Looks at every frame from the first after the key, so a ring that stays for a single
        // frame is caught. The frame numbers are kept for the failure message.
        for (int frame = 0; frame < 40; frame++)
        {
            p.Frames(1);
            if (ring.ActiveSelf) ringFrames.Add(frame);
        }
        Assert.False(pause.IsVisible);
        Assert.Equal(1, Time.TimeScale);
        Assert.True(ringFrames.Count == 0, "the ring was drawn in frames " + string.Join(", ", ringFrames) + " after the close key");
    }

    [Fact]
    public void Leaving_from_the_pause_window_shows_the_level_select_after_the_in_level_window_has_gone()
    {
        using var p = new HudPlay();
        p.TapOn(p.Hud.BackButton!);
        var pause = UIBreakLevel.Instance;
        p.Settle();
        p.TapOn(pause.ButtonYes!);
        // The level is gone right after the tap, while its window is still closing.
        Assert.False(Game.curLevel.IsAlive());
        // The in-level window plays its closing first; the level select waits for it.
        Assert.True(p.Hud.IsVisible);
        Assert.False(UILevelSelect.Instance.IsVisible);
        Assert.True(p.Host.RunUntil(() => UILevelSelect.Instance.IsVisible, 100, HudPlay.Step));
        Assert.False(p.Hud.IsVisible);
        Assert.Equal(1, Time.TimeScale);
        // The level select can be visible before the state change has finished loading, so the
        // avatar is checked only after this second wait.
        Assert.True(p.Host.RunUntil(() => p.States.CurState is UIState && !p.States.IsLoading, 100, HudPlay.Step));
        Assert.False(Game.Player.IsAlive());
    }

    [Fact]
    public void Leaving_while_a_level_change_loads_says_so_and_stays_in_the_level()
    {
        using var p = new HudPlay();
        p.TapOn(p.Hud.BackButton!);
        p.Settle();
        // Starts a level change by hand so that IsLoading is true at the moment of leaving.
        p.States.ChangeState(DungeoState.Instance);
        Assert.True(p.States.IsLoading);
        // Called directly so that no frame passes between the loading check and the click; a frame
        // could let the load move on.
        UIBreakLevel.Instance.OnClickYes(null);
        Assert.True(UITip.Instance.IsVisible);
        Assert.Equal("Loading....", UITip.Instance.Message!.text);
        Assert.True(Game.curLevel.IsAlive());
        Assert.True(p.Host.RunUntil(() => !UIBreakLevel.Instance.IsVisible && !p.States.IsLoading, 100, HudPlay.Step));
        Assert.Equal(1, Time.TimeScale);
        Assert.False(UILevelSelect.Instance.IsVisible);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void From_the_level_passed_window_next_goes_on_and_back_returns_to_the_level_select(bool back)
    {
        // Two levels, so that the Next button has another one to go to.
        using var p = new HudPlay(HudPlay.Level(), HudPlay.Level());
        // Passes the level directly; the window that follows holds the time at 0 until one of its
        // buttons is used.
        p.Game.Next(false);
        var clear = UIChapterClear.Instance;
        p.Settle();
        Assert.Equal(0, Time.TimeScale);
        p.TapOn(back ? clear.ButtonBack! : clear.ButtonNext!);
        if (back)
        {
            Assert.True(p.Host.RunUntil(() => UILevelSelect.Instance.IsVisible && !p.Hud.IsVisible && p.States.CurState is UIState && !p.States.IsLoading, 200, HudPlay.Step));
            Assert.False(Game.curLevel.IsAlive());
        }
        else
        {
            Assert.True(p.RunUntilPlaying());
            Assert.Equal(1, p.Game.CurLevelIndex);
            Assert.True(p.Hud.IsVisible);
        }
        Assert.False(clear.IsVisible);
        Assert.Equal(1, Time.TimeScale);
        // Holds for both buttons: progress to level 1 comes from passing the level, not from
        // choosing Next.
        Assert.Equal(1, Game.CurGameData.ChapterIndex);
    }

    [Fact]
    public void Next_after_the_last_level_returns_to_the_level_select()
    {
        using var p = new HudPlay();
        p.Game.Next(false);
        // The index moves on to 1 before any button is tapped. The Next button then leads to the
        // level select and not into a level.
        Assert.Equal(1, p.Game.CurLevelIndex);
        p.Settle();
        p.TapOn(UIChapterClear.Instance.ButtonNext!);
        Assert.True(p.Host.RunUntil(() => UILevelSelect.Instance.IsVisible && !p.Hud.IsVisible && p.States.CurState is UIState && !p.States.IsLoading, 200, HudPlay.Step));
        Assert.Equal(1, Time.TimeScale);
    }

    /// <summary>A music level out of lives: the death state offers the revive window.</summary>
    private static void OutOfLivesInAMusicLevel(HudPlay p)
    {
        // The flag alone makes the game treat the running level as a music level. It must be set
        // before Death, and it stays set until something clears it.
        TimeLineRef.HasCurrent = true;
        p.Game.Death();
        Assert.True(p.Host.RunUntil(() => UIReborn.Instance.IsVisible, 400, HudPlay.Step));
        Assert.IsType<DeathState>(p.States.CurState);
        Assert.False(p.States.IsLoading);
        // Lets the show animation end so that the window's buttons can be tapped.
        p.Settle();
    }

    [Fact]
    public void Reviving_in_a_music_level_starts_it_again_from_its_beginning()
    {
        using var p = new HudPlay();
        var paused = new List<bool>();
        // Records each pause or resume of the timeline: one true when the revive window comes up,
        // then one false when play starts again.
        Hooks.Current.PauseTimeLine = paused.Add;
        var level = Game.curLevel;
        OutOfLivesInAMusicLevel(p);
        Assert.Equal([true], paused);
        p.TapOn(UIReborn.Instance.RestarGo!);
        Assert.True(p.RunUntilPlaying());
        // A different level object shows that the level was built anew and not continued.
        Assert.NotSame(level, Game.curLevel);
        Assert.Equal([true, false], paused);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(1, Game_Data.Life);
    }

    [Fact]
    public void Without_a_timeline_reviving_keeps_the_level_and_gives_exactly_one_life()
    {
        using var p = new HudPlay();
        var level = Game.curLevel;
        // Sets up the revive by hand, with no lives and no death state. Without a timeline the
        // same level object must go on, and the life count must go from 0 to exactly 1.
        Game_Data.Life = 0;
        UIReborn.Instance.Show();
        p.Settle();
        UIReborn.Instance.Reborn();
        Assert.True(p.RunUntilPlaying());
        Assert.Same(level, Game.curLevel);
        Assert.Equal(1, Game_Data.Life);
    }

    [Fact]
    public void Back_from_the_revive_window_or_the_game_over_window_returns_to_the_level_select()
    {
        using var p = new HudPlay();
        OutOfLivesInAMusicLevel(p);
        p.TapOn(UIReborn.Instance.BackGo!);
        Assert.True(p.Host.RunUntil(() => UILevelSelect.Instance.IsVisible && p.States.CurState is UIState && !p.States.IsLoading, 200, HudPlay.Step));
        Assert.False(Game.curLevel.IsAlive());
        // Clears the flag so that the level started next counts as one without a timeline.
        TimeLineRef.HasCurrent = false;
        p.Settle();

        p.TapOn(UILevelSelect.Instance.GridContent!.GetChild(0).GameObject);
        Assert.True(p.RunUntilPlaying());
        UIGameOver.Instance.Show();
        p.Settle();
        // The game-over window was shown over a running level, so it must itself have brought the
        // avatar to rest.
        Assert.Equal(Vector2.Zero, p.Player!.Rigidbody.Velocity);
        p.TapOn(UIGameOver.Instance.ButtonContinue!);
        Assert.True(p.Host.RunUntil(() => UILevelSelect.Instance.IsVisible && p.States.CurState is UIState && !p.States.IsLoading, 200, HudPlay.Step));
        Assert.False(UIGameOver.Instance.IsVisible);
    }

    [Fact]
    public void The_recording_control_shows_only_while_the_platform_records()
    {
        using var p = new HudPlay();
        var ctr = UIReplayCtr.Instance;
        ctr.RefreshRecordBtn();
        Assert.False(ctr.IsVisible);
        // Calls the platform's callback as if recording had begun; the control appears with the
        // refresh that follows.
        SDKMgr.Instance.VexSDK_OnNativeRecordStarted();
        ctr.RefreshRecordBtn();
        Assert.True(ctr.IsVisible);
        Assert.Equal("停止录屏", ctr.m_RecordBtnView!.m_StateText!.text);
        // Stopping asks for the preview; the control stays while it is waited for.
        ctr.OnClickStopRecording();
        Assert.Equal(SDKMgr.RecordState.WaitingPreview, SDKMgr.Instance.VexSDK_RecordState());
        Assert.True(ctr.IsVisible);
        // A second stop while the preview is awaited gives up waiting: the state becomes Stoping
        // and the control hides.
        ctr.OnClickStopRecording();
        p.Settle();
        Assert.Equal(SDKMgr.RecordState.Stoping, SDKMgr.Instance.VexSDK_RecordState());
        Assert.False(ctr.IsVisible);
    }
}
