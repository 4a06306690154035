using System.Buffers.Binary;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The level tracks, composed here and rendered once: the first play writes a WAV named by the composition's
/// hash into the data folder, and every later run reads it back. A change to a composition or to the synthesis
/// gives a new name, so a stale rendering is never played.
/// </summary>
public static class LevelMusic
{
    public const string Folder = "music";

    public static readonly IReadOnlyDictionary<string, TrackComposition> Tracks = new Dictionary<string, TrackComposition>
    {
        // i - VI - III - VII in a minor key, steady and clear for a first music level.
        ["music_pulse"] = new("music_pulse", 120, 40, 110f, [0, -4, 3, -2], [0, 7, 12, 7, 3, 7, 12, 15], 1),
        ["music_drift"] = new("music_drift", 100, 32, 98f, [0, 5, -4, -2], [0, 3, 7, 10, 12, 10, 7, 3], 2),
        ["music_rush"] = new("music_rush", 140, 44, 123.47f, [0, -2, -4, -5], [0, 12, 7, 12, 3, 12, 7, 15], 3),
    };

    private static readonly Dictionary<string, AudioClip> Loaded = new();

    public static string CachePath(TrackComposition c) =>
        Path.Combine(AppPaths.PersistentDataPath, Folder, c.Name + "-" + c.Hash() + ".wav");

    /// <summary>The track's clip, read from its cached rendering or rendered and cached now; null for a name that is not ours.</summary>
    public static AudioClip? Get(string name)
    {
        if (!Tracks.TryGetValue(name, out var c)) return null;
        if (Loaded.TryGetValue(name, out var clip)) return clip;
        string path = CachePath(c);
        clip = ReadCached(path, name) ?? RenderAndKeep(c, path);
        Loaded[name] = clip;
        return clip;
    }

    /// <summary>Puts the track in the shared sound table so the timeline finds it by name.</summary>
    public static void Register(string name)
    {
        if (!ResourceData.HasInstance || ResourceData.Instance.dicAudio.ContainsKey(name)) return;
        var clip = Get(name);
        if (clip is not null) ResourceData.Instance.dicAudio[name] = new AudioConfig { clip = clip, volume = 0.8f };
    }

    /// <summary>Forgets the clips read in this process (the files stay).</summary>
    public static void Unload() => Loaded.Clear();

    private static AudioClip? ReadCached(string path, string name)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var clip = AudioClip.FromWav(name, File.ReadAllBytes(path));
            if (clip is null) Log.Warning("music cache " + path + " is not a readable WAV; rendering it again");
            return clip;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("music cache " + path + " cannot be read (" + ex.Message + "); rendering it again");
            return null;
        }
    }

    private static AudioClip RenderAndKeep(TrackComposition c, string path)
    {
        var pcm = TrackSynth.Render(c);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Written beside and moved into place: a crash mid-write leaves no half file under the real name.
            string temp = path + ".tmp";
            File.WriteAllBytes(temp, Wav(pcm, TrackSynth.Rate));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("music cache " + path + " cannot be written (" + ex.Message + "); the track plays from memory");
        }
        return AudioClip.FromPcm16(c.Name, pcm, 1, TrackSynth.Rate);
    }

    /// <summary>16-bit mono PCM as a RIFF/WAVE file.</summary>
    public static byte[] Wav(ReadOnlySpan<short> pcm, int rate)
    {
        var bytes = new byte[44 + pcm.Length * 2];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + pcm.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], pcm.Length * 2);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return bytes;
    }
}
