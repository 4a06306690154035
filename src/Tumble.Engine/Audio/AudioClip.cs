namespace Tumble.Engine;

/// <summary>
/// A sound: its format and either its samples in memory (effects, generated sounds) or a compressed stream
/// decoded as it plays (music). Samples are interleaved floats in −1..1.
/// </summary>
public sealed class AudioClip
{
    private readonly float[]? _pcm;
    private readonly byte[]? _ogg;

    private AudioClip(string name, int channels, int frequency, long frames, float[]? pcm, byte[]? ogg)
    {
        this.name = name;
        this.channels = channels;
        this.frequency = frequency;
        samples = frames;
        _pcm = pcm;
        _ogg = ogg;
    }

    public string name { get; }
    /// <summary>Frames (samples per channel).</summary>
    public long samples { get; }
    public int channels { get; }
    /// <summary>Sample rate in Hz.</summary>
    public int frequency { get; }
    /// <summary>Duration in seconds.</summary>
    public float length => frequency > 0 ? (float)((double)samples / frequency) : 0;

    /// <summary>True when the samples are decoded while playing rather than held in memory.</summary>
    public bool IsStreamed => _pcm is null;

    /// <summary>The samples in memory; empty for a streamed clip.</summary>
    public ReadOnlySpan<float> Pcm => _pcm;

    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        return new AudioClip(name, channels, frequency, interleaved.Length / channels, interleaved, null);
    }

    public static AudioClip FromPcm16(string name, ReadOnlySpan<short> interleaved, int channels, int frequency)
    {
        var data = new float[interleaved.Length];
        for (int i = 0; i < data.Length; i++) data[i] = interleaved[i] / 32768f;
        return Create(name, data, channels, frequency);
    }

    /// <summary>
    /// An Ogg Vorbis clip, streamed while it plays. A broken or unsupported file is logged (naming the clip and
    /// the reason) and gives null.
    /// </summary>
    public static AudioClip? FromOgg(string name, byte[] ogg)
    {
        ArgumentNullException.ThrowIfNull(ogg);
        // The decoder signals a damaged stream with exceptions of several kinds; every one means "not playable".
        try
        {
            using var reader = new OggSampleReader(ogg);
            if (reader.Channels <= 0 || reader.Frequency <= 0 || reader.TotalFrames <= 0)
            {
                Log.Error("audio clip " + name + ": Ogg stream has no samples");
                return null;
            }
            return new AudioClip(name, reader.Channels, reader.Frequency, reader.TotalFrames, null, ogg);
        }
        catch (Exception ex)
        {
            Log.Error("audio clip " + name + ": not a readable Ogg Vorbis stream (" + ex.Message + ")");
            return null;
        }
    }

    /// <summary>A WAV file's samples, held in memory. A broken or unsupported file is logged and gives null.</summary>
    public static AudioClip? FromWav(string name, byte[] wav)
    {
        ArgumentNullException.ThrowIfNull(wav);
        var pcm = WavDecoder.Decode(wav, out var channels, out var frequency, out var error);
        if (pcm is null)
        {
            Log.Error("audio clip " + name + ": not a playable WAV file (" + error + ")");
            return null;
        }
        return Create(name, pcm, channels, frequency);
    }

    /// <summary>A sound file told by its content, not its name: WAV is decoded into memory, anything else is read as Ogg Vorbis.</summary>
    public static AudioClip? FromFile(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return WavDecoder.LooksLikeWav(bytes) ? FromWav(name, bytes) : FromOgg(name, bytes);
    }

    /// <summary>A fresh reader positioned at the first frame.</summary>
    public IAudioSampleReader OpenReader() =>
        _pcm is not null ? new MemorySampleReader(_pcm, channels, frequency) : new OggSampleReader(_ogg!);

    /// <summary>
    /// Copies interleaved samples starting at <paramref name="offsetFrames"/> into <paramref name="data"/>;
    /// past the end the rest is zero. Streamed clips are decoded for it, so keep such calls rare.
    /// </summary>
    public bool GetData(Span<float> data, long offsetFrames)
    {
        data.Clear();
        if (offsetFrames < 0 || offsetFrames >= samples) return false;
        if (_pcm is not null)
        {
            long start = offsetFrames * channels;
            int n = (int)Math.Min(data.Length, _pcm.Length - start);
            _pcm.AsSpan((int)start, n).CopyTo(data);
            return true;
        }
        try
        {
            using var reader = OpenReader();
            reader.Position = offsetFrames;
            int got = 0;
            while (got < data.Length)
            {
                int n = reader.Read(data[got..]);
                if (n == 0) break;
                got += n;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Error("audio clip " + name + ": decoding failed at frame " + offsetFrames + " (" + ex.Message + ")");
            return false;
        }
    }

    public override string ToString() => name + " (" + channels + " ch, " + frequency + " Hz, " + length.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s)";
}
