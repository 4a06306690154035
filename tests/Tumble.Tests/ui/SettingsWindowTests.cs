/*
 * Drives the settings window by taps and keys and checks three things after a change: what the
 * widget shows, what the running game uses and what Settings has stored. OpenSettings reaches the
 * window through the title, and its prepare step stores values that the window should find on
 * opening. The tests of the window size work against Display instead: TakeRequests shows what the
 * game asked of the window, and Report plays the part of the window telling its new size and
 * state.
 */
using System.Numerics;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The settings window (volumes, mute switches, fullscreen, the ghost, the input offset) and the window size kept across runs.</summary>
[Collection("Static")]
public sealed class SettingsWindowTests
{
    /// <summary>
    /// Comes back only once the window is open and settled, so a test can tap its widgets at once.
    /// The caller owns the MenuPlay and disposes it.
    /// </summary>
    private static MenuPlay OpenSettings(Action<Tumble.Testing.TestWorld>? prepare = null)
    {
        var p = new MenuPlay("zh-CN", [HudPlay.Level()], prepare);
        p.TapOn(p.Title.SettingsButton);
        p.Settle();
        Assert.True(UISettings.Instance.IsVisible);
        return p;
    }

    /// <summary>A point on a slider's track at <paramref name="fraction"/> of its width.</summary>
    private static Vector2 OnTrack(VolumeSlider slider, float fraction)
    {
        var rt = slider.GameObject.RectTransform!;
        var r = rt.Rect;
        // Worked out in the slider's own space and then turned into a screen point, as taps are
        // given on the screen; 0.25 lands a quarter of the width from the left edge.
        return rt.TransformPoint(new Vector2(r.X + r.Width * fraction, r.Center.Y));
    }

    [Fact]
    public void The_volume_sliders_and_mute_switches_are_heard_at_once_and_stored()
    {
        using var p = OpenSettings();
        var w = UISettings.Instance;
        var audio = AudioMgr.Instance;
        Assert.Equal(1, w.MusicVolume!.value);
        p.TapAt(OnTrack(w.MusicVolume, 0.25f));
        Assert.Equal(0.25f, audio.BGM.UserVolume, 2);
        // Volumes are stored as whole percents, 0.25 as 25. The defaults passed in this test
        // differ from the expected values, so a key that was never written fails the check.
        Assert.Equal(25, Settings.GetInt("AudioVolume_BGM", -1));
        // The menu music plays at its own volume times the player's.
        var menuMusic = ResourceData.Instance.UIAudioBGM!;
        Assert.Equal(menuMusic.volume * 0.25f, audio.BGM.M_Source!.volume, 2);
        p.TapAt(OnTrack(w.EffectVolume!, 0.6f));
        Assert.Equal(60, Settings.GetInt("AudioVolume_Effect", -1));
        p.TapOn(w.MusicMute!.GameObject);
        Assert.True(audio.BGM.IsMute());
        Assert.Equal(1, Settings.GetInt("AudioMute_BGM", 0));
        p.TapOn(w.MusicMute.GameObject);
        Assert.False(audio.BGM.IsMute());
        Assert.Equal(0, Settings.GetInt("AudioMute_BGM", 1));
    }

    [Fact]
    public void The_ghost_switch_and_the_input_offset_slider_are_stored_at_once()
    {
        using var p = OpenSettings(_ => Settings.SetInt(TimeLine.OffsetKey, 900));
        var w = UISettings.Instance;
        Assert.True(w.GhostsToggle!.isOn);
        p.TapOn(w.GhostsToggle.GameObject);
        Assert.False(RunRecorder.GhostsOn);
        Assert.Equal(0, Settings.GetInt(RunRecorder.GhostsKey, 1));
        // A stored offset beyond what the timeline takes reads as its end.
        Assert.Equal("+300 毫秒", w.OffsetValue!.text);
        Assert.Equal(1, w.InputOffset!.value, 3);
        // The track runs from -300 to +300 ms, so a quarter of it is -300 + 0.25 * 600 = -150 and
        // the middle is 0.
        p.TapAt(OnTrack(w.InputOffset, 0.25f));
        Assert.Equal(-150, Settings.GetInt(TimeLine.OffsetKey));
        Assert.Equal("-150 毫秒", w.OffsetValue.text);
        p.TapAt(OnTrack(w.InputOffset, 0.5f));
        Assert.Equal(0, Settings.GetInt(TimeLine.OffsetKey));
        Assert.Equal("0 毫秒", w.OffsetValue.text);
        // From the keyboard the offset moves by 10 ms.
        while (WindowNav.Instance!.Focused != w.InputOffset.GameObject) p.Key(Key.Tab);
        p.Key(Key.Right);
        p.Key(Key.Right);
        Assert.Equal(20, Settings.GetInt(TimeLine.OffsetKey));
        // Stored in milliseconds but used in seconds: 20 ms is 0.02.
        Assert.Equal(0.02f, TimeLine.JudgementOffset, 4);
    }

    [Fact]
    public void From_the_keyboard_the_arrows_step_a_focused_slider_and_Esc_closes()
    {
        using var p = OpenSettings();
        var w = UISettings.Instance;
        Assert.Same(w.MusicVolume!.GameObject, WindowNav.Instance!.Focused);
        p.Key(Key.Left);
        p.Key(Key.Left);
        // Two presses take the volume from 1 to 0.8, so one press is a step of 0.1.
        Assert.Equal(0.8f, AudioMgr.Instance.BGM.UserVolume, 2);
        // Down leaves the slider for the next widget.
        p.Key(Key.Down);
        Assert.Same(w.MusicMute!.GameObject, WindowNav.Instance.Focused);
        p.Key(Key.Enter);
        Assert.True(AudioMgr.Instance.BGM.IsMute());
        p.Key(Key.Escape);
        p.Settle();
        Assert.False(w.IsVisible);
        Assert.True(p.Title.IsVisible);
    }

    [Fact]
    public void Stored_volumes_are_used_from_the_start_and_the_fullscreen_switch_asks_the_window()
    {
        using var p = OpenSettings(_ =>
        {
            Settings.SetInt("AudioVolume_BGM", 40);
            Settings.SetInt("AudioMute_Effect", 1);
        });
        var w = UISettings.Instance;
        Assert.Equal(0.4f, w.MusicVolume!.value, 2);
        Assert.True(w.EffectMute!.isOn);
        // Takes away what was asked for during the start, so the request read below is the tap's
        // own.
        _ = Display.TakeRequests();
        p.TapOn(w.FullscreenToggle!.GameObject);
        Assert.True(Display.TakeRequests().Fullscreen);
    }

    [Fact]
    public void The_window_size_and_fullscreen_are_asked_for_at_start_and_stored_once_a_change_has_held()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()], _ =>
        {
            Settings.SetInt(WindowPrefs.WidthKey, 1280);
            Settings.SetInt(WindowPrefs.HeightKey, 720);
            Settings.SetInt(WindowPrefs.FullscreenKey, 1);
        });
        var asked = Display.TakeRequests();
        Assert.Equal((1280, 720), asked.Size);
        Assert.True(asked.Fullscreen);
        Display.Report(900, 700, fullscreen: false);
        // Five frames are too short for the new size to count as held, so the stored 1280 stays;
        // the next size is held for 40 frames and is written.
        p.Frames(5);
        Assert.Equal(1280, Settings.GetInt(WindowPrefs.WidthKey, 0));
        Display.Report(1000, 800, fullscreen: false);
        p.Frames(40);
        Assert.Equal(1000, Settings.GetInt(WindowPrefs.WidthKey, 0));
        Assert.Equal(800, Settings.GetInt(WindowPrefs.HeightKey, 0));
        Assert.Equal(0, Settings.GetInt(WindowPrefs.FullscreenKey, 1));
        // In fullscreen the window's size is the monitor's: the windowed size stays as it was.
        Display.Report(1920, 1080, fullscreen: true);
        p.Frames(40);
        // The width of 1920 is not written, while the fullscreen flag on the next line is.
        Assert.Equal(1000, Settings.GetInt(WindowPrefs.WidthKey, 0));
        Assert.Equal(1, Settings.GetInt(WindowPrefs.FullscreenKey, 0));
    }

    [Fact]
    public void F11_and_Alt_Enter_switch_fullscreen_from_anywhere()
    {
        using var p = new MenuPlay("zh-CN", [HudPlay.Level()]);
        _ = Display.TakeRequests();
        p.Key(Key.F11);
        Assert.True(Display.TakeRequests().Fullscreen);
        // The game learns from this report that fullscreen is on, so the next switch has to ask
        // for leaving it.
        Display.Report(1920, 1080, fullscreen: true);
        // Alt is held down around the whole press of Enter, so the two are read together, and is
        // let go afterwards so that it does not colour later keys.
        p.Host.KeyDown(Key.LeftAlt);
        p.Key(Key.Enter);
        p.Host.KeyUp(Key.LeftAlt);
        Assert.False(Display.TakeRequests().Fullscreen);
        // Alt+Enter is not Enter: the title did not continue.
        Assert.True(p.Title.IsVisible);
    }
}
