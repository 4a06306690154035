namespace Tumble.Engine;

/// <summary>Sequential access to a clip's interleaved float samples (−1..1), with seeking by frame.</summary>
public interface IAudioSampleReader : IDisposable
{
    int Channels { get; }
    int Frequency { get; }
    long TotalFrames { get; }

    /// <summary>The next frame to be read.</summary>
    long Position { get; set; }

    /// <summary>Reads whole frames into <paramref name="interleaved"/>; returns the number of floats read (0 at the end).</summary>
    int Read(Span<float> interleaved);
}

/// <summary>Reads a clip held in memory.</summary>
internal sealed class MemorySampleReader(float[] data, int channels, int frequency) : IAudioSampleReader
{
    private long _position;

    public int Channels => channels;
    public int Frequency => frequency;
    public long TotalFrames => data.Length / channels;

    public long Position
    {
        get => _position;
        set => _position = Math.Clamp(value, 0, TotalFrames);
    }

    public int Read(Span<float> interleaved)
    {
        long frames = Math.Min(interleaved.Length / channels, TotalFrames - _position);
        if (frames <= 0) return 0;
        int count = (int)frames * channels;
        data.AsSpan((int)(_position * channels), count).CopyTo(interleaved);
        _position += frames;
        return count;
    }

    public void Dispose() { }
}

/// <summary>Decodes an Ogg Vorbis stream as it is read.</summary>
internal sealed class OggSampleReader : IAudioSampleReader
{
    private readonly NVorbis.VorbisReader _reader;

    public OggSampleReader(byte[] ogg)
    {
        _reader = new NVorbis.VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
    }

    public int Channels => _reader.Channels;
    public int Frequency => _reader.SampleRate;
    public long TotalFrames => _reader.TotalSamples;

    public long Position
    {
        get => _reader.SamplePosition;
        set => _reader.SamplePosition = Math.Clamp(value, 0, Math.Max(0, TotalFrames));
    }

    public int Read(Span<float> interleaved)
    {
        int whole = interleaved.Length - interleaved.Length % Channels;
        return whole <= 0 ? 0 : _reader.ReadSamples(interleaved[..whole]);
    }

    public void Dispose() => _reader.Dispose();
}
