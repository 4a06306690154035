using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Synthesised sounds kept in the persistent data folder, so the music is worked out once rather than at every
/// start. A file is named after its sound and a hash of the sound's recipe (everything the synthesis depends on),
/// so a changed recipe never reads an old file. A file that is short, garbled or of another format is logged,
/// made again and rewritten; a folder that cannot be written only costs the synthesis.
/// </summary>
public static class SoundCache
{
    public const string FolderName = "SoundCache";
    private const uint Magic = 0x444E5354; // "TSND"
    private const int HeaderBytes = 4 + 4 + 4 + 4 + 8;

    public static string Folder => Path.Combine(AppPaths.PersistentDataPath, FolderName);

    /// <summary>The file of a sound: its name and the first 16 hex digits of its recipe's SHA-256.</summary>
    public static string PathOf(string name, string recipe)
    {
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(recipe)))[..16].ToLowerInvariant();
        return Path.Combine(Folder, PathSafety.IsSafeRelative(name) ? name + "-" + hash + ".pcm" : hash + ".pcm");
    }

    /// <summary>The cached sound of <paramref name="recipe"/>, or <paramref name="make"/>'s, which is then kept.</summary>
    public static AudioClip GetOrMake(string name, string recipe, Func<AudioClip> make)
    {
        var path = PathOf(name, recipe);
        if (File.Exists(path))
        {
            try
            {
                if (Read(name, File.ReadAllBytes(path)) is { } cached) return cached;
                Log.Warning("sound cache " + path + " is damaged; the sound is made again");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("sound cache " + path + " could not be read (" + ex.Message + "); the sound is made again");
            }
        }
        var clip = make();
        try
        {
            Directory.CreateDirectory(Folder);
            AtomicFile.WriteAllBytes(path, Encode(clip));
            // Made from another recipe (an earlier version of the game): never read again.
            foreach (var old in Directory.GetFiles(Folder, name + "-*.pcm"))
                if (!string.Equals(old, path, StringComparison.Ordinal)) File.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("sound cache " + path + " could not be written (" + ex.Message + ")");
        }
        return clip;
    }

    public static byte[] Encode(AudioClip clip)
    {
        var pcm = MemoryMarshal.AsBytes(clip.Pcm);
        var bytes = new byte[HeaderBytes + pcm.Length];
        var span = bytes.AsSpan();
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[12..], clip.Pcm.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(span[16..], Fnv(pcm));
        pcm.CopyTo(span[HeaderBytes..]);
        return bytes;
    }

    /// <summary>The sound in <paramref name="bytes"/>; null when they are not a whole, intact cache file.</summary>
    public static AudioClip? Read(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(bytes) != Magic) return null;
        int channels = BinaryPrimitives.ReadInt32LittleEndian(bytes[4..]);
        int frequency = BinaryPrimitives.ReadInt32LittleEndian(bytes[8..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[12..]);
        ulong sum = BinaryPrimitives.ReadUInt64LittleEndian(bytes[16..]);
        if (channels is < 1 or > 8 || frequency is < 1000 or > 192000 || count < 0 || count % channels != 0) return null;
        var pcm = bytes[HeaderBytes..];
        if (pcm.Length != (long)count * sizeof(float) || Fnv(pcm) != sum) return null;
        var data = MemoryMarshal.Cast<byte, float>(pcm).ToArray();
        return AudioClip.Create(name, data, channels, frequency);
    }

    private static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bytes) h = (h ^ b) * 1099511628211UL;
        return h;
    }
}
