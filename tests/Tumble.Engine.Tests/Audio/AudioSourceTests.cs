/*
 * Drives one AudioSource through play, pause, seek, loop, clip change, deactivation and pitch
 * changes, and checks the position it reports after known spans of host time. Most tests take a
 * headless host and an already playing one-second clip from PlayOneSecondClip, move the clock with
 * host.RunFor, then read time and isPlaying. The expected positions are plain sums of seconds run
 * times pitch, taken modulo the clip length when looping.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Engine.Tests.Audio;

/// <summary>
/// Audio sources on the silent device (what the headless host and a machine without sound use): positions
/// must move with the engine's real-time clock exactly as a sound card would play, since music timelines and
/// beat-timed spawns read them.
/// </summary>
[Collection("Static")]
public sealed class AudioSourceTests
{
    private const int Rate = 8000;

    private static (HeadlessHost host, AudioSource source) PlayOneSecondClip(bool loop)
    {
        var host = new HeadlessHost();
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = ToneGenerator.Sine("tone", 440, 1f, frequency: Rate);
        source.loop = loop;
        source.Play();
        return (host, source);
    }

    [Theory]
    [InlineData(false, 0.5, 0.5, true)]
    [InlineData(false, 1.25, 0.0, false)]  // ended: back to the start, not playing
    [InlineData(true, 1.25, 0.25, true)]   // looped around
    [InlineData(true, 3.5, 0.5, true)]
    public void Position_follows_the_real_time_clock(bool loop, double seconds, double expectedTime, bool expectedPlaying)
    {
        // In the 3.5 s looping row three whole rounds drop out and 0.5 remains; without looping,
        // 1.25 s is past the end, so time reads 0 and not 1.
        var (host, source) = PlayOneSecondClip(loop);
        host.RunFor(seconds);
        Assert.Equal(expectedTime, source.time, 3);
        Assert.Equal(expectedPlaying, source.isPlaying);
    }

    [Fact]
    public void Position_ignores_the_game_time_scale()
    {
        var (host, source) = PlayOneSecondClip(loop: false);
        // Scaled time stands still from here, so a position of 0.4 can only come from real time.
        Time.TimeScale = 0;
        host.RunFor(0.4);
        Assert.Equal(0.4, source.time, 3);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_continues_from_it()
    {
        var (host, source) = PlayOneSecondClip(loop: false);
        host.RunFor(0.3);
        source.Pause();
        // Two seconds is longer than the clip: a position that kept running under the pause would
        // have passed the end and no longer read 0.3.
        host.RunFor(2);
        Assert.False(source.isPlaying);
        Assert.Equal(0.3, source.time, 3);
        source.UnPause();
        host.RunFor(0.2);
        Assert.True(source.isPlaying);
        Assert.Equal(0.5, source.time, 3);
    }

    [Fact]
    public void Setting_time_seeks_while_playing_and_sets_the_start_before_playing()
    {
        var (host, source) = PlayOneSecondClip(loop: false);
        host.RunFor(0.1);
        // The seek replaces the 0.1 already played, and the next 0.1 s counts on from it to 0.85.
        source.time = 0.75f;
        host.RunFor(0.1);
        Assert.Equal(0.85, source.time, 3);

        source.Stop();
        Assert.Equal(0, source.time);
        // Play keeps a time set while stopped as its starting point, hence 0.5 + 0.25 = 0.75.
        source.time = 0.5f;
        source.Play();
        host.RunFor(0.25);
        Assert.Equal(0.75, source.time, 3);
    }

    [Fact]
    public void Stop_and_a_new_clip_reset_the_position()
    {
        var (host, source) = PlayOneSecondClip(loop: true);
        host.RunFor(0.5);
        // Assigning a clip stops even a looping source, so Play is needed again. The new clip
        // lasts 2 s, which lets 1.5 be read without a wrap.
        source.clip = ToneGenerator.Sine("other", 220, 2f, frequency: Rate);
        Assert.False(source.isPlaying);
        Assert.Equal(0, source.time);
        source.Play();
        host.RunFor(1.5);
        Assert.Equal(1.5, source.time, 3);
    }

    [Fact]
    public void A_disabled_source_stops_and_play_on_awake_starts_it_when_enabled()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Bgm");
        // The object stays inactive until the clip is assigned; activation alone then starts
        // playback, as nothing here calls Play.
        go.SetActive(false);
        var source = go.AddComponent<AudioSource>();
        source.clip = ToneGenerator.Sine("tone", 440, 1f, frequency: Rate);
        Assert.False(source.isPlaying);
        go.SetActive(true);
        Assert.True(source.isPlaying);
        host.RunFor(0.2);
        go.SetActive(false);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pitch_sets_the_pace_from_the_moment_it_changes_and_survives_pause_and_a_new_play()
    {
        var (host, source) = PlayOneSecondClip(loop: true);
        host.RunFor(0.2);
        source.pitch = 0.5f;
        host.RunFor(0.4);
        Assert.Equal(0.4, source.time, 3);  // 0.2 at full pace, then 0.4 s heard at half pace
        source.Pause();
        host.RunFor(1);
        source.UnPause();
        host.RunFor(0.2);
        // 0.4 + 0.2 × 0.5: the paused second adds nothing, and the half pace outlives the pause.
        Assert.Equal(0.5, source.time, 3);
        source.Stop();
        source.Play();
        host.RunFor(0.5);
        Assert.Equal(0.25, source.time, 3);
        source.pitch = 1;
        host.RunFor(0.25);
        // 0.25 from the half-pace stretch plus 0.25 at full pace; the change does not rescale what
        // was already played.
        Assert.Equal(0.5, source.time, 3);
    }

    [Theory]
    [InlineData(0.1f, AudioSource.MinPitch)]
    [InlineData(9f, AudioSource.MaxPitch)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_beyond_an_octave_either_way_is_clamped(float asked, float expected)
    {
        var (_, source) = PlayOneSecondClip(loop: false);
        // Out-of-range values go to the nearer limit, while NaN falls back to the normal pitch of
        // 1.
        source.pitch = asked;
        Assert.Equal(expected, source.pitch);
    }
}
