/*
 * Opens the maintenance panel UIGM from the running game in two ways: repeated taps on a target in
 * the level select, and an entry button shown by a setting. Both tests play through MenuPlay and
 * call Settle after the deciding taps, so that visibility is read once the window has come to
 * rest.
 */
using Pebble;
using Tumble.Engine;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.debug;

/// <summary>The ways into the maintenance panel in the real game: the level select's hidden entry and its own button.</summary>
[Collection("Static")]
public class GmEntryTests
{
    [Fact]
    public void The_eleventh_tap_on_the_level_selects_hidden_target_opens_the_panel()
    {
        using var play = new MenuPlay();
        play.OpenLevelSelect();
        // Exactly GmTapThreshold taps must leave the panel closed; only the next one opens it.
        for (int i = 0; i < UILevelSelect.GmTapThreshold; i++) play.TapOn(play.Select.level);
        play.Settle();
        Assert.False(UIGM.Instance.IsVisible);
        play.TapOn(play.Select.level);
        play.Settle();
        Assert.True(UIGM.Instance.IsVisible);
        Assert.True(MenuPlay.Visible(UIGM.Instance.m_Page0));
    }

    [Fact]
    public void With_its_setting_on_the_entry_button_stands_over_the_game_and_opens_the_panel()
    {
        // Stored in the prepare callback, so the button has to appear from the saved value alone,
        // without anyone using the panel.
        using var play = new MenuPlay(prepare: _ => Settings.SetInt(UIGM.ShowEnterBtnKey, 1));
        Assert.True(MenuPlay.Visible(UIGM.Instance.m_EnterBtn));
        play.TapOn(UIGM.Instance.m_EnterBtn);
        play.Settle();
        Assert.True(UIGM.Instance.IsVisible);
        play.TapOn(UIGM.Instance.m_CloseBtn);
        play.Settle();
        Assert.False(UIGM.Instance.IsVisible);
        Assert.True(MenuPlay.Visible(UIGM.Instance.m_EnterBtn));
    }
}
