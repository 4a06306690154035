/*
 * Feeds pointer presses, keys and pad buttons into the headless host and checks what reaches the
 * avatar. Player.jump tells whether a press launched it, States.IsLoading whether a state switch
 * is under way, and Time.TimeScale whether the level stands still. A restart is told from a resume
 * by object identity: restarting makes a new MainPlayer, resuming keeps the old one. Input takes
 * effect when a frame runs, so the tests step at least one frame between a press and its check.
 */
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The jump area, the pause button and the keys of the desktop, played through the real first scene.</summary>
[Collection("Static")]
public sealed class HudTapTests
{
    /// <summary>
    /// Centre of the 540x960 screen, clear of the pause button.
    /// </summary>
    private static readonly Vector2 ScreenMiddle = new(270, 480);

    [Fact]
    public void A_press_anywhere_on_the_level_launches_the_avatar_on_the_press_not_the_release()
    {
        using var p = new HudPlay();
        Assert.False(p.Player!.jump);
        // Down and up are sent apart, with a frame between them, to show that the press alone
        // launches.
        p.Host.PointerDown(ScreenMiddle);
        p.Frames(1);
        Assert.True(p.Player.jump);
        Assert.Equal(8000, p.Player.Rigidbody.Velocity.Length(), 1);
        p.Host.PointerUp(ScreenMiddle);
        p.Frames(1);
        Assert.Empty(p.World.Errors);
    }

    [Fact]
    public void A_press_during_a_state_switch_is_ignored_and_the_next_one_after_it_launches()
    {
        using var p = new HudPlay();
        // Changing to the state already in play still counts as a switch and sets IsLoading.
        p.States.ChangeState(DungeoState.Instance);
        Assert.True(p.States.IsLoading);
        p.TapAt(ScreenMiddle);
        // The early tap is dropped, not queued: the avatar has to be tapped again once loading
        // ends.
        Assert.False(p.Player!.jump);
        Assert.True(p.Host.RunUntil(() => !p.States.IsLoading, 100, HudPlay.Step));
        p.TapAt(ScreenMiddle);
        Assert.True(p.Player!.jump);
    }

    [Fact]
    public void The_pause_button_stops_the_level_under_the_pause_window_and_never_launches_the_avatar()
    {
        using var p = new HudPlay();
        var avatar = p.Player!;
        p.TapOn(p.Hud.BackButton!);
        Assert.False(avatar.jump);
        var pause = UIBreakLevel.Instance;
        Assert.True(pause.IsVisible);
        Assert.Equal(0, Time.TimeScale);
        p.Frames(15);
        // Under the window the level stands still and a press on the dimmed level is the window's.
        p.TapAt(new Vector2(270, 60));
        Assert.False(avatar.jump);
        p.TapOn(pause.ButtonNo!);
        p.Settle();
        Assert.False(pause.IsVisible);
        Assert.Equal(1, Time.TimeScale);
        // The same object, so closing the window resumed the level rather than restarting it.
        Assert.Same(avatar, p.Player);
    }

    [Fact]
    public void Under_the_pause_window_the_tap_key_and_the_pads_tap_button_launch_nothing()
    {
        using var p = new HudPlay();
        p.Host.PressKey(Key.Escape);
        p.Settle();
        Assert.True(UIBreakLevel.Instance.IsVisible);
        p.Host.PressKey(Key.Space);
        p.Host.PressPad(PadButton.A);
        p.Frames(1);
        Assert.False(p.Player!.jump);
        // The refused presses must not reach the run's recorded taps either.
        Assert.Empty(RunRecorder.Current.Running!.Taps);
        p.TapOn(UIBreakLevel.Instance.ButtonNo!);
        p.Settle();
        // The same key launches once the window is closed, so it was the window that held it back.
        p.Host.PressKey(Key.Space);
        p.Frames(1);
        Assert.True(p.Player!.jump);
    }

    [Fact]
    public void R_restarts_the_level_and_Esc_opens_the_pause_window_instead_of_quitting()
    {
        using var p = new HudPlay();
        var avatar = p.Player;
        p.Host.PressKey(Key.R);
        p.Frames(1);
        Assert.True(p.RunUntilPlaying());
        // Escape is pressed only after the restarted level is in play.
        Assert.NotSame(avatar, p.Player);
        p.Host.PressKey(Key.Escape);
        p.Frames(1);
        Assert.False(Application.QuitRequested);
        Assert.True(UIBreakLevel.Instance.IsVisible);
        // R from the pause window restarts too, and the window gives game time back.
        avatar = p.Player;
        p.Host.PressKey(Key.R);
        p.Frames(1);
        Assert.True(p.RunUntilPlaying());
        Assert.False(UIBreakLevel.Instance.IsVisible);
        Assert.Equal(1, Time.TimeScale);
        Assert.NotSame(avatar, p.Player);
    }

    [Fact]
    public void After_a_pass_the_next_level_starts_from_the_level_passed_window_and_shows_its_number()
    {
        using var p = new HudPlay(HudPlay.Level(), HudPlay.Level(name: "终点"));
        Assert.Equal("1", p.Hud.Chapter!.text);
        Assert.True(HudPlay.Visible(p.Hud.firstLevelGuide!.guidAnimator!.GameObject));
        // Passes the level without playing it. The index becomes 1 at once, while the level-passed
        // window still shows "1", the number of the level just finished.
        p.Game.Next(false);
        Assert.Equal(1, p.Game.CurLevelIndex);
        var clear = UIChapterClear.Instance;
        Assert.True(clear.IsVisible);
        Assert.Equal("1", clear.texLevel!.text);
        p.Settle();
        p.TapOn(clear.ButtonNext!);
        Assert.True(p.RunUntilPlaying());
        Assert.Equal(1, p.Game.CurLevelIndex);
        Assert.Equal("终点", p.Hud.Chapter!.text);
        // The jump guide belongs to the first level and must be gone in the second.
        Assert.False(HudPlay.Visible(p.Hud.firstLevelGuide.guidAnimator.GameObject));
        Assert.True(HudPlay.Visible(p.Hud.BackButton));
        Assert.Empty(p.World.Errors);
    }
}
