using System.Diagnostics;
using Microsoft.Xna.Framework.Audio;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// Plays a clip through a <see cref="DynamicSoundEffectInstance"/>, feeding small 16-bit buffers decoded from
/// the clip's reader (Ogg decoded as it goes). The position is the first queued buffer's clip frame plus OpenAL's
/// sample offset into the queue — exact to the sample, without drift — or, if OpenAL cannot be asked,
/// interpolated from a stopwatch within the buffer being heard.
/// </summary>
internal sealed class StreamingVoice : IAudioVoice
{
    internal const int BufferFrames = 1024;
    internal const int QueueDepth = 6;
    private const int RecentFrames = 16384;

    private readonly AudioClip _clip;
    private readonly MonoGameAudioDevice _device;
    private readonly int _channels;
    private readonly float[] _decoded;
    private readonly byte[] _pcm;
    private readonly float[] _recent = new float[RecentFrames];
    private readonly Queued[] _queue = new Queued[QueueDepth + 2];
    private readonly Stopwatch _sinceHeadChanged = new();
    private IAudioSampleReader? _reader;
    private DynamicSoundEffectInstance? _instance;
    private int _queueStart, _queueCount;
    private long _nextClipFrame;
    private long _sequence;
    private bool _playing, _paused, _readerDone, _failed;
    private long _pausedPosition;
    private float _volume = 1;
    private float _pitch = 1;

    private readonly record struct Queued(long ClipFrame, long Sequence, int Frames);

    public StreamingVoice(AudioClip clip, MonoGameAudioDevice device)
    {
        _clip = clip;
        _device = device;
        _channels = Math.Min(2, clip.channels);
        _decoded = new float[BufferFrames * clip.channels];
        _pcm = new byte[BufferFrames * _channels * 2];
    }

    public bool Loop { get; set; }
    public bool IsPlaying => _playing && !_paused;
    public bool IsPaused => _playing && _paused;

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_instance is not null) _instance.Volume = _volume;
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioSource.ClampPitch(value);
            ApplyPitch();
        }
    }

    // The framework takes octaves (−1 down, +1 up); the rate is 2 to that power.
    private void ApplyPitch()
    {
        if (_instance is not null) _instance.Pitch = Math.Clamp(MathF.Log2(_pitch), -1, 1);
    }

    public void Play(long frame)
    {
        if (_failed) return;
        try
        {
            EnsureOpen();
            _instance!.Stop();
            _queueStart = _queueCount = 0;
            _nextClipFrame = Math.Clamp(frame, 0, Math.Max(0, _clip.samples - 1));
            _reader!.Position = _nextClipFrame;
            _readerDone = false;
            _playing = true;
            _paused = false;
            _rawSeen = long.MinValue;
            Fill();
            _instance.Volume = _volume;
            ApplyPitch();
            _instance.Play();
            _sinceHeadChanged.Restart();
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void EnsureOpen()
    {
        _reader ??= _clip.OpenReader();
        _instance ??= new DynamicSoundEffectInstance(_clip.frequency, _channels == 1 ? AudioChannels.Mono : AudioChannels.Stereo);
    }

    /// <summary>Called once a frame by the device: keeps the queue full and notices the end of the clip.</summary>
    public void Pump()
    {
        if (!_playing || _paused || _instance is null || _failed) return;
        try
        {
            Fill();
            if (_readerDone && _instance.PendingBufferCount == 0)
            {
                _playing = false;
                _instance.Stop();
            }
        }
        catch (Exception ex)
        {
            Fail(ex);
        }
    }

    private void Fill()
    {
        while (!_readerDone && _instance!.PendingBufferCount < QueueDepth) SubmitNext();
    }

    private void SubmitNext()
    {
        int ch = _clip.channels, got = 0;
        long clipFrame = _nextClipFrame;
        while (got < BufferFrames)
        {
            int n = _reader!.Read(_decoded.AsSpan(got * ch, (BufferFrames - got) * ch)) / ch;
            got += n;
            _nextClipFrame += n;
            if (got == BufferFrames) break;
            if (n == 0)
            {
                if (!Loop || _clip.samples <= 0) { _readerDone = true; break; }
                _reader.Position = 0;
                _nextClipFrame = 0;
            }
        }
        if (got == 0) return;
        for (int i = 0; i < got; i++)
        {
            float l = _decoded[i * ch], r = ch > 1 ? _decoded[i * ch + 1] : l;
            WriteSample(i * _channels, l);
            if (_channels == 2) WriteSample(i * 2 + 1, r);
            _recent[(int)((_sequence + i) % RecentFrames)] = ch > 1 ? (l + r) * 0.5f : l;
        }
        _instance!.SubmitBuffer(_pcm, 0, got * _channels * 2);
        if (_queueCount == _queue.Length) { _queueStart = (_queueStart + 1) % _queue.Length; _queueCount--; }
        _queue[(_queueStart + _queueCount) % _queue.Length] = new Queued(clipFrame, _sequence, got);
        _queueCount++;
        _sequence += got;
    }

    private void WriteSample(int index, float v)
    {
        short s = (short)Math.Clamp((int)MathF.Round(v * 32767f), short.MinValue, short.MaxValue);
        _pcm[index * 2] = (byte)s;
        _pcm[index * 2 + 1] = (byte)(s >> 8);
    }

    /// <summary>Drops our records of buffers OpenAL has let go of, keeping them in step with its queue.</summary>
    private void TrimToPending()
    {
        int pending = _instance?.PendingBufferCount ?? 0;
        if (_queueCount > pending)
        {
            _queueStart = (_queueStart + _queueCount - pending) % _queue.Length;
            _queueCount = pending;
            _sinceHeadChanged.Restart();
        }
    }

    /// <summary>The queue entry being heard and how far into it, in frames.</summary>
    private bool TryLocate(out Queued entry, out int into)
    {
        entry = default;
        into = 0;
        TrimToPending();
        if (_queueCount == 0) return false;
        if (OpenAl.TryGetSampleOffset(_instance!, out int offset))
        {
            for (int i = 0; i < _queueCount; i++)
            {
                var q = _queue[(_queueStart + i) % _queue.Length];
                if (offset < q.Frames || i == _queueCount - 1)
                {
                    entry = q;
                    into = Math.Min(offset, q.Frames - 1);
                    return true;
                }
                offset -= q.Frames;
            }
        }
        entry = _queue[_queueStart];
        into = (int)Math.Min(entry.Frames - 1, _paused ? 0 : _sinceHeadChanged.Elapsed.TotalSeconds * _clip.frequency * _pitch);
        return true;
    }

    public long Position
    {
        get
        {
            if (!_playing) return 0;
            if (_paused) return _pausedPosition;
            if (!TryLocate(out var entry, out int into)) return 0;
            long p = Smooth(entry.ClipFrame + into);
            return _clip.samples > 0 ? p % _clip.samples : p;
        }
    }

    private long _rawSeen = long.MinValue;
    private long _smoothFloor;
    private readonly Stopwatch _sinceRaw = new();

    /// <summary>
    /// OpenAL moves its sample offset once per mixing period (tens of milliseconds on some drivers, the null driver
    /// among them), so between two of its steps the position is carried on by the wall clock, at most
    /// <see cref="MaxLeadSeconds"/> ahead of what OpenAL last said and never backwards; a seek or a loop's wrap
    /// (the offset going back, or leaping) starts afresh from OpenAL's figure.
    /// </summary>
    private long Smooth(long raw)
    {
        long lead = (long)(_clip.frequency * MaxLeadSeconds);
        if (raw != _rawSeen)
        {
            bool continuous = raw > _rawSeen && raw - _rawSeen <= 4 * lead;
            _rawSeen = raw;
            _sinceRaw.Restart();
            if (!continuous) _smoothFloor = raw;
        }
        long p = raw + Math.Min(lead, (long)(_sinceRaw.Elapsed.TotalSeconds * _clip.frequency));
        if (p < _smoothFloor) return _smoothFloor;
        _smoothFloor = p;
        return p;
    }

    /// <summary>Longer than one mixing period of OpenAL's drivers, short enough that a stalled device shows within a frame or two.</summary>
    internal const double MaxLeadSeconds = 0.05;

    public void Pause()
    {
        if (!_playing || _paused || _instance is null) return;
        _pausedPosition = Position;
        _paused = true;
        _instance.Pause();
    }

    public void Resume()
    {
        if (!_paused || _instance is null) return;
        _paused = false;
        // The pause is no time heard: carry on from the paused position, not from before it.
        _sinceRaw.Restart();
        _instance.Resume();
    }

    public void Stop()
    {
        _playing = _paused = false;
        _queueStart = _queueCount = 0;
        if (_instance is null || _instance.IsDisposed) return;
        // At shutdown the framework disposes its sound instances before the scene is torn down.
        try { _instance.Stop(); }
        catch (ObjectDisposedException) { }
        catch (Exception ex) { Log.Exception(ex, "audio stop " + _clip.name); }
    }

    public void Seek(long frame)
    {
        if (!_playing) return;
        bool paused = _paused;
        Play(frame);
        if (paused)
        {
            _pausedPosition = Math.Clamp(frame, 0, Math.Max(0, _clip.samples - 1));
            _paused = true;
            _instance?.Pause();
        }
    }

    public bool TryCopyRecent(Span<float> mono)
    {
        if (!_playing || _paused || mono.Length > RecentFrames - QueueDepth * BufferFrames) return false;
        if (!TryLocate(out var entry, out int into)) return false;
        long end = entry.Sequence + into;
        for (int i = 0; i < mono.Length; i++)
        {
            long s = end - mono.Length + i;
            mono[i] = s < 0 ? 0 : _recent[(int)(s % RecentFrames)];
        }
        return true;
    }

    private void Fail(Exception ex)
    {
        _failed = true;
        _playing = false;
        Log.Exception(ex, "audio clip " + _clip.name);
    }

    public void Dispose()
    {
        Stop();
        _device.Forget(this);
        _instance?.Dispose();
        _instance = null;
        _reader?.Dispose();
        _reader = null;
    }
}
