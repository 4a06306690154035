/*
 * Runs the audio manager's BGM and Effect channels in a headless world. Each test makes its
 * TestWorld first and then adds the AudioMgr component, and a stored mute must be in Settings
 * before that moment to be picked up. Time passes only through the host, so play positions can be
 * compared with the seconds that were run.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.platform;

[Collection("Static")]
public sealed class AudioMgrTests
{
    private static AudioClip Tone(string name, float seconds = 2) => ToneGenerator.Sine(name, 440, seconds, 0.2f, 22050);

    [Fact]
    public void Mute_switches_come_from_the_stored_settings_and_survive_a_restart()
    {
        using var w = new TestWorld();
        Settings.SetInt(MyAudioSource.MuteKeyPrefix + "Effect", 1);
        var mgr = new GameObject("Audio").AddComponent<AudioMgr>();
        Assert.True(mgr.Effect.IsMute());
        Assert.False(mgr.BGM.IsMute());
        mgr.BGM.SetMute(true);
        mgr.Effect.SetMute(false);
        Settings.Reload();
        // The keys are spelled out here instead of built from MuteKeyPrefix, so a changed prefix,
        // which would orphan players' stored switches, fails the test.
        Assert.Equal(1, Settings.GetInt("AudioMute_BGM"));
        Assert.Equal(0, Settings.GetInt("AudioMute_Effect"));
        // A new manager in a new world reads them back.
        var w2 = new HeadlessHost();
        var again = new GameObject("Audio").AddComponent<AudioMgr>();
        Assert.True(again.BGM.IsMute());
        Assert.False(again.Effect.IsMute());
        _ = w2;
    }

    [Fact]
    public void Music_position_follows_the_clock_and_a_second_play_restarts_with_the_new_clip()
    {
        using var w = new TestWorld();
        var mgr = new GameObject("Audio").AddComponent<AudioMgr>();
        var first = Tone("a", 4);
        mgr.BGM.Play(first, 0.7f);
        w.Host.RunFor(1.0);
        var source = mgr.BGM.M_Source!;
        // Compared to one decimal place. The second run of 1 s happens while paused, so the
        // position must still read 1.0 and not 2.0.
        Assert.Equal(1.0, source.time, 1);
        Assert.True(source.isPlaying);
        mgr.BGM.PauseOrUnPause(true);
        w.Host.RunFor(1.0);
        Assert.Equal(1.0, source.time, 1);
        mgr.BGM.PauseOrUnPause(false);
        var second = Tone("b", 4);
        mgr.BGM.Play(second, 0.5f);
        Assert.Same(second, source.clip);
        Assert.Equal(0, source.time, 2);
        Assert.Equal(0.5f, source.volume);
        Assert.True(source.loop);
    }

    [Fact]
    public void Bundle_sounds_play_nothing_without_a_loader_and_are_cached_with_one()
    {
        using var w = new TestWorld();
        var mgr = new GameObject("Audio").AddComponent<AudioMgr>();
        mgr.Effect.Play("sfx", "ping", 1);
        Assert.Empty(mgr.Effect.m_Audios);
        int loads = 0;
        // This loader calls back before it returns, so the clip is cached by the time of the
        // second Play. The cache key joins bundle and asset with an underscore.
        mgr.Effect.SetABLoader((b, a, cb) => { loads++; cb(Tone(b + a, 0.1f)); });
        mgr.Effect.Play("sfx", "ping", 1);
        mgr.Effect.Play("sfx", "ping", 1);
        Assert.Equal(1, loads);
        Assert.True(mgr.Effect.m_Audios.ContainsKey("sfx_ping"));
    }
}
