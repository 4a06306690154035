/*
 * Drives the game flow (deaths, level starts, an item flight) through HudPlay, which boots the
 * real first scene and enters the first level, then reads what the UILevel window shows. Changes
 * are made on Game or on the window directly, frames are stepped, and the widgets are compared
 * afterwards. Game, Settings and the window instances are static, so the class shares the "Static"
 * collection and disposes each HudPlay.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>What the game flow shows on the in-level window: lives, hint marks, the level's number or name, guides, item flights.</summary>
[Collection("Static")]
public sealed class HudFlowTests
{
    /// <summary>
    /// Returns only after the replay's loading has begun and ended, so a following death meets a
    /// level that is in play again.
    /// </summary>
    private static void DieAndReplay(HudPlay p)
    {
        p.Game.Death();
        Assert.True(p.RunUntilNextLevel());
    }

    [Fact]
    public void In_a_boss_level_the_life_display_follows_every_death()
    {
        using var p = new HudPlay(HudPlay.Level("Boss"));
        Assert.True(HudPlay.Visible(p.Hud.LifeGride));
        Assert.Equal("3", p.Hud.TextLife!.text);
        DieAndReplay(p);
        Assert.Equal("2", p.Hud.TextLife.text);
        DieAndReplay(p);
        Assert.Equal("1", p.Hud.TextLife.text);
        // Ties the text to the stored value: 3 at the start, less one for each of the two deaths.
        Assert.Equal(Game_Data.Life.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Hud.TextLife.text);
    }

    [Fact]
    public void A_normal_level_shows_no_lives()
    {
        using var p = new HudPlay();
        Assert.False(HudPlay.Visible(p.Hud.LifeGride));
        Assert.True(HudPlay.Visible(p.Hud.ChapterGo));
    }

    [Fact]
    public void Hint_marks_come_and_go_as_the_controller_asks()
    {
        using var p = new HudPlay();
        var speed = p.Hud.SpeedDownItemHint!;
        var pass = p.Hud.PassLevelItemHint!;
        DieAndReplay(p);
        Assert.True(speed.ItemHint);
        Assert.True(speed.HintBackGround!.ActiveSelf);
        Assert.True(speed.ItemAnimator!.GetBool(UIItemHint.HintParameter));
        Assert.False(pass.ItemHint);
        // The first death marked only the speed-down; the pass-level mark is checked after two
        // more, three deaths in all.
        DieAndReplay(p);
        DieAndReplay(p);
        Assert.True(pass.ItemHint);
        Assert.True(pass.HintBackGround!.ActiveSelf);

        // Marks outlive the replay after a death, but starting level 0 afresh clears both, along
        // with the background and the animator flag.
        p.Game.StartGame(0);
        Assert.False(speed.ItemHint);
        Assert.False(speed.HintBackGround.ActiveSelf);
        Assert.False(speed.ItemAnimator.GetBool(UIItemHint.HintParameter));
        Assert.False(pass.ItemHint);
        Assert.True(p.RunUntilNextLevel());

        // With the speed-down running a death does not point at it again.
        p.Game.SpeedDownItemCount = 1;
        // The button has to be switched on before it can be tapped; the one stocked item lets it
        // work without the confirmation.
        p.Hud.SetSpeedDonwActive(true);
        p.TapOn(p.Hud.SpeedDown!);
        Assert.True(p.Game.bSpeedDown);
        p.Game.Death();
        Assert.False(speed.ItemHint);
    }

    [Theory]
    [InlineData("", "1")]
    [InlineData("最终试炼", "最终试炼")]
    public void The_level_shows_its_name_or_else_its_number(string name, string shown)
    {
        using var p = new HudPlay(HudPlay.Level(name: name));
        Assert.Equal(shown, p.Hud.Chapter!.text);
    }

    [Fact]
    public void An_item_guide_catches_the_tap_that_dismisses_it_and_can_be_shown_again()
    {
        using var p = new HudPlay();
        var guide = p.Hud.SpeedDownGuide!;
        var picture = guide.guidAnimator!.GameObject;
        guide.ShowAnimator = true;
        p.Frames(20);
        Assert.True(picture.ActiveSelf);
        // The tap lands on the guide's picture, so the guide takes it and the avatar under it must
        // not jump.
        p.TapOn(picture);
        Assert.False(p.Player!.jump);
        p.Frames(20);
        Assert.False(picture.ActiveSelf);

        guide.ShowAnimator = true;
        p.Frames(20);
        Assert.True(picture.ActiveSelf);
        // Dismissal must not leave the picture faded: the second show has to end at full alpha.
        Assert.Equal(1, picture.GetComponent<Tumble.Engine.UI.CanvasGroup>()!.alpha, 3);
    }

    [Fact]
    public void A_picked_up_item_flies_to_its_button_which_then_counts_it()
    {
        using var p = new HudPlay();
        p.Hud.SetSpeedDonwActive(true);
        var item = new GameObject("Item");
        item.Transform.Position = new Vector2(-200, 300);
        // The stock is raised before the flight, yet the counter stays empty while the icon
        // travels and turns to "x3" only on arrival.
        Game.CurGameData.SpeedDownItemCount = 3;
        p.Hud.Flay_SpeedDonw(item);
        var flight = p.Hud.FlayParent!.Find("FlayGo");
        Assert.NotNull(flight);
        var camera = p.Game.Camera_World!;
        Assert.Equal(camera.WorldToScreenPoint(item.Transform.Position), flight!.Position);
        Assert.Equal("", p.Hud.SpeedDownItemHint!.Number!.text);
        var last = flight.Position;
        // The icon is destroyed on arrival, so its position is noted on every frame before that;
        // the last one must lie within ArriveDistance of the button.
        Assert.True(p.Host.RunUntil(() =>
        {
            if (flight.GameObject.IsDestroyed) return true;
            last = flight.Position;
            return false;
        }, 200, HudPlay.Step));
        Assert.True(Vector2.Distance(last, p.Hud.SpeedDown!.Transform.Position) <= ItemFxFlayToTarget.ArriveDistance);
        Assert.Equal("x3", p.Hud.SpeedDownItemHint.Number.text);
        var counter = p.Hud.SpeedDownItemHint.Number.GameObject.GetComponent<Tumble.Engine.Animation.Animator>()!;
        // The animator needs a frame to enter the state that arrival asked for.
        p.Frames(1);
        Assert.True(counter.GetCurrentAnimatorStateInfo().IsName("add"));
        Assert.Empty(p.World.Errors);
    }
}
