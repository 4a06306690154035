/*
 * Taps the speed-down and pass-level buttons in a real booted level and follows the result through
 * Game, Settings and the tip windows. A stocked item is used at once, an empty stock opens the
 * confirmation, and a repeated speed-down, a missing network or an already finished level leads to
 * a refusal. HudPlay supplies the scene, the levels and the frame steps; ButtonOf makes the
 * buttons tappable first. The windows and settings are static, so the tests run one after another
 * in the "Static" collection.
 */
using Tumble.Engine;
using Tumble.Engine.UI;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The item buttons of the in-level window: using a stocked item, the confirmation in its place, the refusals.</summary>
[Collection("Static")]
public sealed class HudItemTests
{
    /// <summary>
    /// Switches both buttons on through the window itself and returns the wanted one; a name other
    /// than "SpeedDown" yields the pass-level button. Calling it again after a pass brings back a
    /// button that the pass had hidden.
    /// </summary>
    private static GameObject ButtonOf(HudPlay p, string item)
    {
        p.Hud.SetSpeedDonwActive(true);
        p.Hud.SetPassLevelActive(true);
        return item == "SpeedDown" ? p.Hud.SpeedDown! : p.Hud.PassLevel!;
    }

    [Theory]
    [InlineData("SpeedDown", true)]
    [InlineData("SpeedDown", false)]
    [InlineData("PassLevel", true)]
    [InlineData("PassLevel", false)]
    public void Without_items_a_button_asks_first_and_only_OK_grants_through_the_controller(string item, bool ok)
    {
        // Two levels, so that a granted pass has somewhere to go.
        using var p = new HudPlay(HudPlay.Level(), HudPlay.Level());
        p.TapOn(ButtonOf(p, item));
        var box = UIConfirmTip.Instance;
        Assert.True(box.IsVisible);
        Assert.Equal(item == "SpeedDown" ? "播放广告\n获得减速效果" : "播放广告\n跳过本关", box.Desc!.text);
        // Game time stops while the question is open, and nothing is granted yet.
        Assert.Equal(0, Time.TimeScale);
        Assert.False(p.Game.bSpeedDown);
        Assert.Equal(0, p.Game.CurLevelIndex);
        // 15 frames of 0.02 s, 0.3 s in all, let the box finish its show animation before it is
        // tapped.
        p.Frames(15);
        p.TapOn(ok ? box.OK! : box.Cancel!);

        // A granted pass stands still under the level-passed window; otherwise play goes on.
        Assert.Equal(ok && item == "PassLevel" ? 0 : 1, Time.TimeScale);
        Assert.Equal(ok && item == "SpeedDown", p.Game.bSpeedDown);
        Assert.Equal(ok && item == "PassLevel" ? 1 : 0, p.Game.CurLevelIndex);
        // The confirmed kind is recorded as a reward scene: bit 2 (speed-down) or bit 3 (pass-level).
        int bit = item == "SpeedDown" ? 1 << 2 : 1 << 3;
        // OK leaves 4 for speed-down or 8 for pass-level, cancelling leaves 0.
        Assert.Equal(ok ? bit : 0, Settings.GetInt(Game.FirstPlayerAdvantageKey, 0));
        // The grant takes effect directly and never passes through the stock, so both counts stay
        // at zero.
        Assert.Equal(0, p.Game.SpeedDownItemCount);
        Assert.Equal(0, p.Game.PassLevelItemCount);
        Assert.Equal(!(ok && item == "PassLevel"), p.Hud.PassLevel!.ActiveSelf);
        if (ok && item == "PassLevel")
        {
            // The index moved on at once, but the second level loads only after "next level" is
            // pressed in the level-passed window, which this call does.
            Assert.True(p.RunUntilNextLevel());
            Assert.Equal("2", p.Hud.Chapter!.text);
        }
        Assert.Empty(p.World.Errors);
    }

    [Fact]
    public void The_last_pass_level_item_passes_at_once_and_leaves_the_offer_badge()
    {
        using var p = new HudPlay(HudPlay.Level(), HudPlay.Level());
        p.Game.PassLevelItemCount = 1;
        // The count was set on Game behind the window's back; the refresh makes the button show
        // "x1" in place of the badge.
        p.Hud.RefreshForLevel();
        var button = ButtonOf(p, "PassLevel");
        var hint = p.Hud.PassLevelItemHint!;
        Assert.Equal("x1", hint.Number!.text);
        Assert.False(hint.AdGo!.ActiveSelf);
        p.TapOn(button);
        Assert.False(UIConfirmTip.Instance.IsVisible);
        Assert.Equal(0, p.Game.PassLevelItemCount);
        Assert.Equal("", hint.Number.text);
        Assert.True(hint.AdGo.ActiveSelf);
        Assert.False(button.ActiveSelf);
        Assert.Equal(1, p.Game.CurLevelIndex);
        // Using a pass-level item is remembered in Settings under its own key.
        Assert.Equal(1, Settings.GetInt(UILevel.FirstUsePassLevelItemKey, 0));
    }

    [Fact]
    public void A_second_speed_down_while_one_runs_is_refused_with_a_tip_and_costs_nothing()
    {
        using var p = new HudPlay();
        p.Game.SpeedDownItemCount = 2;
        p.Hud.RefreshForLevel();
        p.Hud.SpeedDownItemHint!.ItemHint = true;
        var button = ButtonOf(p, "SpeedDown");
        // Taken before the first tap: one speed-down halves it, and the refused second tap must
        // leave it at a half, not a quarter.
        float speed = p.Player!.speed;
        p.TapOn(button);
        Assert.True(p.Game.bSpeedDown);
        Assert.Equal(speed / 2, p.Player.speed);
        Assert.Equal(1, p.Game.SpeedDownItemCount);
        Assert.Equal("x1", p.Hud.SpeedDownItemHint.Number!.text);
        Assert.False(p.Hud.SpeedDownItemHint.ItemHint);
        // The saved key is already 1 after the first use, while the window's own field stays 0
        // until the button is tapped again.
        Assert.Equal(0, p.Hud.FirstUseSpeedDownItem);
        Assert.Equal(1, Settings.GetInt(UILevel.FirstUseSpeedDownItemKey, 0));

        p.TapOn(button);
        Assert.True(UITip.Instance.IsVisible);
        Assert.Equal("不能重复使用", UITip.Instance.Message!.text);
        Assert.Equal(1, p.Game.SpeedDownItemCount);
        Assert.Equal(speed / 2, p.Player.speed);
        Assert.Equal(1, p.Hud.FirstUseSpeedDownItem);
        Assert.False(UIConfirmTip.Instance.IsVisible);
    }

    [Theory]
    [InlineData("SpeedDown")]
    [InlineData("PassLevel")]
    public void Without_a_network_the_offer_is_not_made_and_the_no_network_tip_shows(string item)
    {
        using var p = new HudPlay();
        // Set after the level has been entered, so only the tap on the button meets the missing
        // network.
        Application.InternetReachable = static () => false;
        p.TapOn(ButtonOf(p, item));
        Assert.False(UIConfirmTip.Instance.IsVisible);
        Assert.True(UITip.Instance.IsVisible);
        Assert.Equal("无法连接网络请\n检查该应用的网络设置", UITip.Instance.Message!.text);
        // No confirmation opened, so game time was not stopped.
        Assert.Equal(1, Time.TimeScale);
        Assert.False(p.Game.bSpeedDown);
        Assert.Equal(0, p.Game.CurLevelIndex);
    }

    [Fact]
    public void Once_the_last_star_is_caught_the_item_buttons_wait_for_the_next_level()
    {
        // A launch under the star catches it, and the landing wins the level.
        using var p = new HudPlay(HudPlay.Level(starX: 0, starY: 0), HudPlay.Level());
        p.Game.PassLevelItemCount = 1;
        p.Game.SpeedDownItemCount = 1;
        // The star sits at x = 0 and the avatar starts at x = -120, so the launch waits until the
        // avatar has come within 5 units of the centre.
        Assert.True(p.Host.RunUntil(() => MathF.Abs(p.Player!.Transform.Position.X) < 5, 400, HudPlay.Step));
        p.TapAt(new System.Numerics.Vector2(270, 480));
        // The win has raised the index, but the finished level is still the current one; this gap
        // is where the item buttons must do nothing.
        Assert.True(p.Host.RunUntil(() => p.Game.CurLevelIndex == 1, 100, HudPlay.Step));
        Assert.True(Game.curLevel!.bFinish());
        p.TapOn(ButtonOf(p, "PassLevel"));
        p.TapOn(ButtonOf(p, "SpeedDown"));
        Assert.Equal(1, p.Game.CurLevelIndex);
        Assert.Equal(1, p.Game.PassLevelItemCount);
        Assert.Equal(1, p.Game.SpeedDownItemCount);
        Assert.False(p.Game.bSpeedDown);
        Assert.True(p.RunUntilNextLevel());
        // Still 1 after the switch: the ignored pass tap did not skip a second level.
        Assert.Equal(1, p.Game.CurLevelIndex);
    }

    [Fact]
    public void During_a_music_timeline_the_controller_cannot_switch_the_item_buttons()
    {
        using var p = new HudPlay();
        var windows = Game.Windows;
        windows.SetSpeedDonwActive(true);
        // From here the calls made through Game.Windows are ignored, so speed-down stays on and
        // pass-level stays off.
        TimeLineRef.HasCurrent = true;
        windows.SetSpeedDonwActive(false);
        windows.SetPassLevelActive(true);
        Assert.True(p.Hud.SpeedDown!.ActiveSelf);
        Assert.False(p.Hud.PassLevel!.ActiveSelf);
    }

    [Fact]
    public void In_another_language_the_messages_come_from_the_words_table()
    {
        using var p = HudPlay.InLanguage("en");
        p.TapOn(ButtonOf(p, "PassLevel"));
        Assert.Equal("Watch an ad\nto skip this level", UIConfirmTip.Instance.Desc!.text);
        p.Frames(15);
        p.TapOn(UIConfirmTip.Instance.Cancel!);
        p.Frames(15);
        // Two items, so the first tap uses one and the second is refused for running already, not
        // for an empty stock.
        p.Game.SpeedDownItemCount = 2;
        p.TapOn(ButtonOf(p, "SpeedDown"));
        p.TapOn(ButtonOf(p, "SpeedDown"));
        Assert.Equal("Already in effect", UITip.Instance.Message!.text);
    }

    [Theory]
    [InlineData("zh-CN", "guide_badge^zh_CN", "点击屏幕起跳", "取消")]
    [InlineData("zh-TW", "guide_badge^zh_TW", "點擊螢幕起跳", "取消")]
    [InlineData("en", "guide_badge^en", "Tap to jump", "Cancel")]
    public void At_their_first_show_the_windows_translate_their_static_texts_and_swap_their_pictures_with_words(
        string language, string badge, string guide, string cancel)
    {
        using var p = HudPlay.InLanguage(language);
        var guides = p.Hud.firstLevelGuide!.GameObject;

        Assert.Equal(badge, p.Hud.LocalizeImages.Single().ActiveSprite?.Name);
        // Inactive children are included because a guide's text need not be on display to be
        // translated.
        Assert.Contains(guide, guides.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.text));
        // The confirmation is opened by this tap, so its Cancel text is checked at that window's
        // show, separately from the in-level window.
        p.TapOn(ButtonOf(p, "PassLevel"));
        Assert.Equal(cancel, UIConfirmTip.Instance.Cancel!.GetComponentInChildren<Text>()!.text);
        Assert.Empty(p.World.Errors);
    }
}
