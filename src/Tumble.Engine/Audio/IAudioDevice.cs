namespace Tumble.Engine;

/// <summary>
/// Where sounds go. The desktop backend plays them on the sound card; without one (and in the headless host) the
/// silent device plays nothing but keeps every position moving with the clock, so the game behaves the same.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }

    /// <summary>True when nothing is heard (no sound card, headless).</summary>
    bool IsSilent { get; }

    /// <summary>A voice for one source's clip: positioned, loopable, pausable.</summary>
    IAudioVoice CreateVoice(AudioClip clip);

    /// <summary>Plays a clip once at <paramref name="volume"/>, layered over whatever else plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);
}

/// <summary>One clip playing on a device, with a sample-exact position.</summary>
public interface IAudioVoice : IDisposable
{
    /// <summary>Starts (or restarts) playing at <paramref name="frame"/>.</summary>
    void Play(long frame);
    void Pause();
    void Resume();
    void Stop();

    /// <summary>Playing and not paused; false once a clip that does not loop has ended.</summary>
    bool IsPlaying { get; }
    bool IsPaused { get; }

    /// <summary>The frame being heard now (wrapped when looping).</summary>
    long Position { get; }
    void Seek(long frame);

    float Volume { get; set; }
    bool Loop { get; set; }

    /// <summary>
    /// Playback rate: 1 as recorded, 0.5 half as fast and an octave lower. The position advances at this rate, so a
    /// timeline read from it slows with the sound.
    /// </summary>
    float Pitch { get; set; }

    /// <summary>
    /// The last <c>mono.Length</c> samples heard (channels mixed), ending at the current position; false when the
    /// voice cannot tell (the caller then reads the clip itself).
    /// </summary>
    bool TryCopyRecent(Span<float> mono);
}

/// <summary>The device in use. The backend installs its own; the default is silent.</summary>
public static class Audio
{
    private static IAudioDevice _device = SilentAudioDevice.Instance;

    public static IAudioDevice Device
    {
        get => _device;
        set => _device = value ?? SilentAudioDevice.Instance;
    }
}
