using System.Buffers;

namespace Tumble.Engine;

/// <summary>
/// Plays a clip on the audio device: one main clip (play, pause, stop, loop, seek by <see cref="time"/>) plus
/// any number of one-shots layered over it. Positions are exact to the sample on a sound card and follow the
/// engine's real-time clock on the silent device. Audio does not follow the game's time scale.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private float _volume = 1;
    private bool _mute;
    private bool _loop;
    private float _pitch = 1;
    private long _startFrame;
    private IAudioSampleReader? _spectrumReader;

    /// <summary>Starts the clip when the source becomes enabled.</summary>
    public bool playOnAwake = true;

    public AudioClip? clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            ReleaseVoice();
            _clip = value;
            _startFrame = 0;
        }
    }

    public float volume
    {
        get => _volume;
        set
        {
            _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0, 1);
            ApplyVolume();
        }
    }

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice is not null) _voice.Loop = value;
        }
    }

    /// <summary>
    /// Playback rate and pitch together (1 as recorded), kept across clips and plays; clamped to
    /// <see cref="MinPitch"/>..<see cref="MaxPitch"/>, what every device can play.
    /// </summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = ClampPitch(value);
            if (_voice is not null) _voice.Pitch = _pitch;
        }
    }

    public const float MinPitch = 0.5f, MaxPitch = 2f;

    /// <summary>The rate a voice can play: an octave either way; not a number plays as recorded.</summary>
    public static float ClampPitch(float value) => float.IsNaN(value) ? 1 : Math.Clamp(value, MinPitch, MaxPitch);

    /// <summary>Playing and not paused.</summary>
    public bool isPlaying => _voice?.IsPlaying ?? false;

    public bool isPaused => _voice?.IsPaused ?? false;

    /// <summary>The playback position in frames; set it to seek (before playing: where Play starts).</summary>
    public long timeSamples
    {
        get => _voice is not null && (_voice.IsPlaying || _voice.IsPaused) ? _voice.Position : _startFrame;
        set
        {
            long frame = _clip is null ? 0 : Math.Clamp(value, 0, Math.Max(0, _clip.samples - 1));
            if (_voice is not null && (_voice.IsPlaying || _voice.IsPaused)) _voice.Seek(frame);
            else _startFrame = frame;
        }
    }

    /// <summary>The playback position in seconds.</summary>
    public float time
    {
        get => _clip is null || _clip.frequency <= 0 ? 0 : (float)((double)timeSamples / _clip.frequency);
        set
        {
            if (_clip is null || float.IsNaN(value)) return;
            timeSamples = (long)Math.Round(Math.Max(0, value) * (double)_clip.frequency);
        }
    }

    /// <summary>Plays the clip from the position set through <see cref="time"/> (the start otherwise).</summary>
    public void Play()
    {
        if (_clip is null) return;
        _voice ??= Audio.Device.CreateVoice(_clip);
        _voice.Loop = _loop;
        _voice.Pitch = _pitch;
        ApplyVolume();
        _voice.Play(_startFrame);
        _startFrame = 0;
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at the source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1)
    {
        if (oneShot is null || _mute) return;
        float v = _volume * Math.Clamp(float.IsNaN(volumeScale) ? 0 : volumeScale, 0, 1);
        if (v <= 0) return;
        Audio.Device.PlayOneShot(oneShot, v);
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    public void Stop()
    {
        _voice?.Stop();
        _startFrame = 0;
    }

    /// <summary>
    /// The magnitude spectrum of what the main clip is playing now, in <paramref name="samples"/> bins (a power
    /// of two, 64 or more): bin k covers k × frequency / (2 × bins) Hz. Scaled by the volume (not by mute, so
    /// visual effects keep moving with the music muted); all zero when nothing plays.
    /// </summary>
    public void GetSpectrumData(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Array.Clear(samples);
        if (!FrequencyAnalysis.IsValidBinCount(samples.Length))
        {
            Log.Error("GetSpectrumData: " + samples.Length + " bins; the count must be a power of two from 64 to 8192");
            return;
        }
        if (_clip is null || _voice is null || !_voice.IsPlaying) return;
        int n = samples.Length * 2;
        var mono = ArrayPool<float>.Shared.Rent(n);
        try
        {
            var window = mono.AsSpan(0, n);
            if (!_voice.TryCopyRecent(window)) ReadRecentFromClip(_voice.Position, window);
            FrequencyAnalysis.Compute(window, samples);
            for (int i = 0; i < samples.Length; i++) samples[i] *= _volume;
        }
        finally { ArrayPool<float>.Shared.Return(mono); }
    }

    private void ReadRecentFromClip(long position, Span<float> mono)
    {
        var c = _clip!;
        int frames = mono.Length, ch = c.channels;
        long first = position - frames;
        var buffer = ArrayPool<float>.Shared.Rent(frames * ch);
        try
        {
            var data = buffer.AsSpan(0, frames * ch);
            data.Clear();
            long from = Math.Max(0, first);
            int skip = (int)(from - first) * ch;
            if (!c.IsStreamed) c.GetData(data[skip..], from);
            else ReadStreamed(from, data[skip..]);
            for (int i = 0; i < frames; i++)
            {
                float sum = 0;
                for (int k = 0; k < ch; k++) sum += data[i * ch + k];
                mono[i] = sum / ch;
            }
        }
        finally { ArrayPool<float>.Shared.Return(buffer); }
    }

    private void ReadStreamed(long from, Span<float> data)
    {
        try
        {
            _spectrumReader ??= _clip!.OpenReader();
            _spectrumReader.Position = from;
            int got = 0;
            while (got < data.Length)
            {
                int n = _spectrumReader.Read(data[got..]);
                if (n == 0) break;
                got += n;
            }
        }
        catch (Exception ex)
        {
            Log.Error("audio clip " + _clip!.name + ": decoding for the spectrum failed (" + ex.Message + ")");
            _spectrumReader?.Dispose();
            _spectrumReader = null;
        }
    }

    private void ApplyVolume()
    {
        if (_voice is not null) _voice.Volume = _mute ? 0 : _volume;
    }

    private void ReleaseVoice()
    {
        _voice?.Dispose();
        _voice = null;
        _spectrumReader?.Dispose();
        _spectrumReader = null;
    }

    protected internal override void OnEnable()
    {
        if (playOnAwake && _clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => ReleaseVoice();
}
