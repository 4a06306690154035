using Tumble.Engine;
using Tumble.Testing;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>
/// The input-offset calibration played through the settings window: taps at known moments against the click
/// track (whose position follows the fake clock) give their median lateness, which "save" stores; any other way
/// out keeps the offset that was stored.
/// </summary>
[Collection("Static")]
public sealed class CalibrationScreenTests
{
    private static MenuPlay OpenCalibration(Action<TestWorld>? prepare = null)
    {
        var p = new MenuPlay("zh-CN", [HudPlay.Level()], prepare);
        p.TapOn(p.Title.SettingsButton);
        p.Settle();
        p.TapOn(UISettings.Instance.CalibrateButton);
        Assert.True(UICalibration.Instance.IsVisible);
        return p;
    }

    /// <summary>
    /// Waits for the moment <paramref name="lateMs"/> after a click (before it, when negative) and taps then: the
    /// press is seen in the next frame, at the click track's position one frame on.
    /// </summary>
    private static void TapLate(MenuPlay p, int lateMs, bool onThePad = false)
    {
        var clicks = UICalibration.Instance.ClickSource!;
        float interval = UICalibration.ClickInterval;
        float target = ((lateMs / 1000f) % interval + interval) % interval;
        Assert.True(p.RunUntil(() =>
        {
            float next = (clicks.time + (float)MenuPlay.Step) % interval;
            return MathF.Abs(next - target) < 0.004f || MathF.Abs(next - target) > interval - 0.004f;
        }, 200), "the click track did not reach " + lateMs + " ms");
        if (onThePad) p.Host.PointerDown(MenuPlay.CentreOf(UICalibration.Instance.TapPad!));
        else p.Host.PressKey(Key.Space);
        p.Frames(1);
        if (onThePad) p.Host.PointerUp(MenuPlay.CentreOf(UICalibration.Instance.TapPad!));
    }

    private static readonly int[] Taps = [40, 40, 60, 20, 40, -100, 40, 60, 40, 40];

    [Fact]
    public void Taps_at_known_lateness_give_their_median_and_save_stores_it_for_the_timeline()
    {
        using var p = OpenCalibration();
        var w = UICalibration.Instance;
        var music = AudioMgr.Instance.BGM.M_Source!;
        Assert.False(music.isPlaying);
        Assert.True(w.ClickSource!.isPlaying);
        // While the first clicks play the player is still finding the beat: nothing counts yet.
        TapLate(p, 40);
        Assert.Equal(0, w.Counted);
        p.Frames(60);
        // A tap between two clicks belongs to neither.
        TapLate(p, 300);
        Assert.Equal(0, w.Counted);
        for (int i = 0; i < Taps.Length; i++)
        {
            Assert.False(w.SaveButton!.ActiveSelf);
            TapLate(p, Taps[i], onThePad: i % 3 == 0);
            Assert.Equal(i + 1, w.Counted);
        }
        Assert.Equal((UICalibration.TapsNeeded + " / " + UICalibration.TapsNeeded), w.Progress!.text);
        Assert.True(w.Finished);
        Assert.Equal("测得偏移：+40 毫秒", w.Result!.text);
        Assert.False(w.ClickSource.isPlaying);
        Assert.False(Settings.HasKey(TimeLine.OffsetKey));
        p.TapOn(w.SaveButton);
        p.Settle();
        Assert.False(w.IsVisible);
        Assert.Equal(40, Settings.GetInt(TimeLine.OffsetKey));
        Assert.Equal(0.04f, TimeLine.JudgementOffset, 4);
        // The settings window under it shows the new offset, and the menu music goes on.
        Assert.Equal("+40 毫秒", UISettings.Instance.OffsetValue!.text);
        Assert.Equal(UISettings.SliderValueOf(40), UISettings.Instance.InputOffset!.value, 3);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void From_the_pause_window_the_level_music_stays_held_after_the_calibration_and_no_tap_reaches_the_level()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()]);
        p.OpenLevelSelect();
        p.EnterLevel(0);
        var music = AudioMgr.Instance.BGM.M_Source!;
        Assert.True(music.isPlaying);
        p.Key(Key.Escape);
        p.Settle();
        Assert.False(music.isPlaying);
        p.TapOn(UIBreakLevel.Instance.ButtonSettings);
        p.Settle();
        p.TapOn(UISettings.Instance.CalibrateButton);
        p.Frames(60);
        for (int i = 0; i < 3; i++) TapLate(p, 20);
        Assert.Equal(3, UICalibration.Instance.Counted);
        Assert.False(p.Player!.jump);
        Assert.Empty(RunRecorder.Current.Running!.Taps);
        p.Key(Key.Escape);
        p.Settle();
        Assert.False(UICalibration.Instance.IsVisible);
        Assert.False(music.isPlaying);
        p.Key(Key.Escape);
        p.Settle();
        p.Key(Key.Escape);
        p.Settle();
        Assert.False(UIBreakLevel.Instance.IsVisible);
        Assert.True(music.isPlaying);
    }

    public static TheoryData<string> WaysOut => new() { "cancel", "escape", "again, then cancel" };

    [Theory]
    [MemberData(nameof(WaysOut))]
    public void Leaving_without_saving_keeps_the_stored_offset(string way)
    {
        using var p = OpenCalibration(_ => Settings.SetInt(TimeLine.OffsetKey, 25));
        var w = UICalibration.Instance;
        Assert.Equal("当前偏移：+25 毫秒", w.Result!.text);
        p.Frames(60);
        for (int i = 0; i < UICalibration.TapsNeeded; i++) TapLate(p, -80);
        Assert.Equal("测得偏移：-80 毫秒", w.Result.text);
        switch (way)
        {
            case "cancel":
                p.TapOn(w.CancelButton);
                break;
            case "escape":
                p.Key(Key.Escape);
                break;
            default:
                p.TapOn(w.RetryButton);
                Assert.Equal(0, w.Counted);
                Assert.True(w.ClickSource!.isPlaying);
                Assert.False(w.SaveButton!.ActiveSelf);
                p.TapOn(w.CancelButton);
                break;
        }
        p.Settle();
        Assert.False(w.IsVisible);
        Assert.Equal(25, Settings.GetInt(TimeLine.OffsetKey));
        Assert.Equal("+25 毫秒", UISettings.Instance.OffsetValue!.text);
        Assert.False(w.ClickSource!.isPlaying);
        Assert.True(AudioMgr.Instance.BGM.M_Source!.isPlaying);
    }
}
