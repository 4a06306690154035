/*
 * Checks the small windows laid over the game: toast, confirm box, click mask and fade. Each test
 * opens one in a bare UiWorld, moves time on with RunFor or single frames, and reads the window's
 * state. The clock matters: the toast runs in real time and so ends even at time scale 0, while a
 * pausing confirm box must put back the scale it found.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>
/// These windows and the time scale are static, so the class joins the collection whose tests do
/// not run in parallel.
/// </summary>
[Collection("Static")]
public class PromptTests
{
    [Fact]
    public void A_toast_goes_after_one_and_a_half_real_seconds_even_with_the_game_paused()
    {
        using var ui = new UiWorld();
        Time.TimeScale = 0;
        UITip.Show("已领取奖励");
        Assert.Equal("已领取奖励", UITip.Instance.Message!.text);
        ui.Host.RunFor(1.0);
        UITip.Show("再次提示"); // replaces the text, keeps the timer
        Assert.Equal("再次提示", UITip.Instance.Message!.text);
        // Now 1.45 s after the first Show, just short of the limit. The next step reaches 1.8 s,
        // past 1.5 + 0.2; a timer restarted by the second text would still be running.
        ui.Host.RunFor(0.45);
        Assert.True(UITip.Instance.IsVisible);
        ui.Host.RunFor(0.35); // 1.5 s plus the 0.2 s hide animation
        Assert.False(UITip.Instance.IsVisible);
    }

    [Fact]
    public void A_toast_hidden_early_and_shown_again_gets_its_full_time()
    {
        using var ui = new UiWorld();
        UITip.Show("一");
        ui.Host.RunFor(1.0);
        UITip.Instance.Hide();
        ui.Host.RunFor(0.3);
        UITip.Show("二");
        // 2.3 s after the first Show but only 1.0 s after the second, so a timer left over from
        // the first toast would have hidden this one.
        ui.Host.RunFor(1.0);
        Assert.True(UITip.Instance.IsVisible);
    }

    [Fact]
    public void Confirming_restores_the_time_scale_before_the_callback_and_hides_the_box()
    {
        using var ui = new UiWorld();
        // 0.3 is neither paused nor normal, so a box that simply set the scale to 1 would be
        // caught. The callback stores the scale it sees, which proves the order.
        Time.TimeScale = 0.3f;
        float seen = -1;
        UIConfirmTip.Show(() => seen = Time.TimeScale, "观看视频获得道具？", pause: true, onCancelClick: () => seen = 99);
        Assert.Equal(0, Time.TimeScale);
        ui.Host.StepFrames(10); // the show animation, in real time
        ui.TapOn(UIConfirmTip.Instance.OK!);
        Assert.Equal(0.3f, seen);
        Assert.Equal(0.3f, Time.TimeScale);
        ui.Host.StepFrames(10);
        Assert.False(UIConfirmTip.Instance.IsVisible);
    }

    [Fact]
    public void Cancel_runs_the_cancel_callback_and_a_box_hidden_by_others_gives_the_time_back()
    {
        using var ui = new UiWorld();
        var calls = new List<string>();
        UIConfirmTip.Show(() => calls.Add("ok"), "确定退出？", pause: true, onCancelClick: () => calls.Add("cancel"));
        ui.Host.StepFrames(10);
        ui.TapOn(UIConfirmTip.Instance.Cancel!);
        Assert.Equal(new[] { "cancel" }, calls);
        Assert.Equal(1, Time.TimeScale);

        ui.Host.StepFrames(10);
        UIConfirmTip.Show(null, "x", pause: true);
        UIConfirmTip.Show(null, "y", pause: true); // a second pausing show must not save the paused scale
        // Closes the box without OK or Cancel; the scale must come back on this path too.
        SingleWindowManager.HideAll();
        ui.Host.StepFrames(10);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Without_cancel_the_box_keeps_its_OK()
    {
        using var ui = new UiWorld();
        UIConfirmTip.Show(null, "仅确定", hideCancel: true);
        Assert.False(UIConfirmTip.Instance.Cancel!.ActiveSelf);
        Assert.True(UIConfirmTip.Instance.OK!.ActiveSelf);
        Assert.Equal("仅确定", UIConfirmTip.Instance.Desc!.text);
    }

    /// <summary>
    /// With 5 allowed, clicks 1 to 5 call back and the sixth hides the mask without a callback.
    /// With 0 the first click hides it, and with -1 all eight clicks call back and the mask stays.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(0, 1)]
    [InlineData(-1, -1)]
    public void The_mask_hides_after_more_clicks_than_allowed(int clickHide, int hidingClick)
    {
        using var ui = new UiWorld();
        int callbacks = 0;
        UIMask.ShowMask(100, "", clickHide, () => callbacks++);
        for (int click = 1; click <= 8; click++)
        {
            ui.TapOn(UIMask.Instance.ClickArea!);
            Assert.Equal(click != hidingClick && (hidingClick < 0 || click < hidingClick), UIMask.Instance.IsVisible);
            if (!UIMask.Instance.IsVisible) break;
        }
        Assert.Equal(hidingClick < 0 ? 8 : hidingClick - 1, callbacks);
    }

    [Fact]
    public void The_mask_times_out_in_game_time_and_is_ignored_while_up()
    {
        using var ui = new UiWorld();
        UIMask.ShowMask(0.5f);
        UIMask.ShowMask(10);
        // The second call is dropped, so the limit stays 0.5 s: still up at 0.4 s and gone at 0.6
        // s, where a limit of 10 would have kept it.
        Assert.Equal(0.5f, UIMask.Instance.m_MaxTime);
        ui.Host.RunFor(0.4);
        Assert.True(UIMask.Instance.IsVisible);
        ui.Host.RunFor(0.2);
        Assert.False(UIMask.Instance.IsVisible);
        Assert.False(UIMask.Instance.m_Working);
    }

    [Fact]
    public void The_fade_plays_on_its_trigger_and_clears_the_screen_after()
    {
        using var ui = new UiWorld();
        UIFade.Instance.PlayerFade();
        ui.Host.Step();
        Assert.True(UIFade.Instance.IsVisible);
        // Near the middle of the fade the screen must be almost black; 0.6 s later the window must
        // be hidden again.
        ui.Host.RunFor(0.25);
        var black = UIFade.Instance.windowGO!.Transform.Find("Black")!.GameObject.GetComponent<Tumble.Engine.UI.Image>()!;
        Assert.True(black.color.A > 0.9f);
        ui.Host.RunFor(0.6);
        Assert.False(UIFade.Instance.IsVisible);
    }
}
