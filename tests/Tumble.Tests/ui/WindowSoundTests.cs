/*
 * Puts a recording device in place of the audio output and checks which window sounds reach it: a
 * known name and a button's click do, an unknown name and a muted effect player do not. The device
 * keeps only the names of one-shot sounds, in the order they were played.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>Sounds of the windows reach the audio device, through the audio manager's effect player.</summary>
[Collection("Static")]
public sealed class WindowSoundTests
{
    private sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<string> OneShots = [];
        public string Name => "recording";
        public bool IsSilent => true;
        public IAudioVoice CreateVoice(AudioClip clip) => SilentAudioDevice.Instance.CreateVoice(clip);
        public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(clip.name);
    }

    [Fact]
    public void A_window_plays_named_sounds_and_its_buttons_click_while_unknown_names_and_a_muted_player_stay_silent()
    {
        using var p = new HudPlay();
        var device = new RecordingDevice();
        Audio.Device = device;
        try
        {
            p.Hud.PlayAudio("star");
            p.Hud.PlayAudio("no such sound");
            Assert.Equal(["star"], device.OneShots);

            p.Hud.SetSpeedDonwActive(true);
            p.TapOn(p.Hud.SpeedDown!);
            Assert.Equal(["star", UIAudio.ClickSound], device.OneShots);

            AudioMgr.Instance.Effect.SetMute(true);
            p.Hud.PlayAudio("star");
            // Still the two from before, so the muted "star" never reached the device.
            Assert.Equal(2, device.OneShots.Count);
        }
        finally
        {
            // The device is static and would outlive this test, so it is put back even when an
            // assertion fails.
            Audio.Device = SilentAudioDevice.Instance;
        }
    }
}
