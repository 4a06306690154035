namespace Tumble.Engine;

/// <summary>
/// Plays nothing, but every voice's position follows the engine's real-time clock exactly as a sound card
/// would (the fake clock under the headless host), so music timelines, waits for a sound's end and spectra run
/// the same without audio.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public static readonly SilentAudioDevice Instance = new();

    public string Name => "silent";
    public bool IsSilent => true;

    public IAudioVoice CreateVoice(AudioClip clip) => new ClockVoice(clip, () => Time.RealtimeSinceStartup);

    public void PlayOneShot(AudioClip clip, float volume) { }
}

/// <summary>A voice whose position is computed from a clock: start frame plus elapsed time.</summary>
public sealed class ClockVoice(AudioClip clip, Func<double> clock) : IAudioVoice
{
    private long _startFrame;
    private double _startTime;
    private long _pausedAt;
    private bool _playing;
    private bool _paused;
    private float _pitch = 1;

    public float Volume { get; set; } = 1;

    public float Pitch
    {
        get => _pitch;
        set
        {
            value = AudioSource.ClampPitch(value);
            if (value == _pitch) return;
            // The frames heard so far stay heard: the new rate counts from now.
            if (_playing && !_paused)
            {
                _startFrame = RawPosition();
                _startTime = clock();
            }
            _pitch = value;
        }
    }
    public bool Loop { get; set; }
    public bool IsPaused => _playing && _paused;
    public bool IsPlaying => _playing && !_paused && !HasEnded();

    public void Play(long frame)
    {
        _startFrame = Math.Clamp(frame, 0, Math.Max(0, clip.samples - 1));
        _startTime = clock();
        _playing = true;
        _paused = false;
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _pausedAt = RawPosition();
        _paused = true;
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        _startFrame = _pausedAt;
        _startTime = clock();
    }

    public void Stop()
    {
        _playing = _paused = false;
        _startFrame = 0;
    }

    public long Position
    {
        get
        {
            if (!_playing) return 0;
            long raw = RawPosition();
            if (Loop && clip.samples > 0) return raw % clip.samples;
            return raw >= clip.samples ? 0 : raw;
        }
    }

    public void Seek(long frame)
    {
        frame = Math.Clamp(frame, 0, Math.Max(0, clip.samples - 1));
        if (_paused) _pausedAt = frame;
        else
        {
            _startFrame = frame;
            _startTime = clock();
        }
    }

    private long RawPosition() =>
        _paused ? _pausedAt : _startFrame + (long)Math.Floor((clock() - _startTime) * clip.frequency * _pitch);

    private bool HasEnded() => !Loop && RawPosition() >= clip.samples;

    public bool TryCopyRecent(Span<float> mono) => false;

    public void Dispose() => Stop();
}
