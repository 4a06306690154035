using System.IO.Compression;

namespace Tumble.Engine;

/// <summary>
/// A bundle file opened and checked: its manifest, its content hash and every asset decoded into memory. Opening
/// does all the work (and can run in the background with <see cref="LoadFromFileAsync"/>); afterwards the object
/// is immutable, so per-frame asset look-ups are a dictionary hit and may come from any thread.
/// A file that is truncated, not a zip, or carries unsafe or duplicate entry names gives a logged error naming the
/// file and the entry, and a null result; nothing here throws for bad data.
/// </summary>
public sealed class AssetBundle
{
    /// <summary>An upper bound on one decoded asset; a forged size field beyond it is refused before any allocation.</summary>
    public const long MaxAssetBytes = 256L * 1024 * 1024;

    private readonly Dictionary<string, BundleAsset> _byPath;
    private readonly Dictionary<string, BundleAsset[]> _byName;

    private AssetBundle(string name, string hash, long size, IReadOnlyList<string> dependencies, List<BundleAsset> assets)
    {
        Name = name;
        Hash = hash;
        Size = size;
        Dependencies = dependencies;
        Assets = assets;
        _byPath = assets.ToDictionary(a => a.Path, StringComparer.Ordinal);
        _byName = assets.GroupBy(a => a.Name, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
    }

    public string Name { get; }
    /// <summary>Content hash of the file bytes (<see cref="BundleHash"/>).</summary>
    public string Hash { get; }
    public long Size { get; }
    public IReadOnlyList<string> Dependencies { get; }
    /// <summary>Every asset, in path order.</summary>
    public IReadOnlyList<BundleAsset> Assets { get; }

    /// <summary>
    /// Finds an asset by its full path ("icon_temp.png") or by its name without extension ("icon_temp"); with
    /// <paramref name="kind"/> only an asset of that kind matches (a picture and a template may share a name).
    /// </summary>
    public bool TryGetAsset(string nameOrPath, out BundleAsset asset, AssetKind? kind = null)
    {
        if (_byPath.TryGetValue(nameOrPath, out var exact) && (kind is null || exact.Kind == kind))
        {
            asset = exact;
            return true;
        }
        if (_byName.TryGetValue(nameOrPath, out var named))
        {
            foreach (var a in named)
            {
                if (kind is null || a.Kind == kind)
                {
                    asset = a;
                    return true;
                }
            }
        }
        asset = null!;
        return false;
    }

    public bool Contains(string nameOrPath, AssetKind? kind = null) => TryGetAsset(nameOrPath, out _, kind);

    public static AssetBundle? LoadFromFile(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"bundle file {path} could not be read: {ex.Message}");
            return null;
        }
        return LoadFromBytes(bytes, path);
    }

    /// <summary>Reads and decodes on a worker thread; the caller polls the task once per frame.</summary>
    public static Task<AssetBundle?> LoadFromFileAsync(string path, CancellationToken cancellation = default) =>
        Task.Run(() => LoadFromFile(path), cancellation);

    /// <param name="source">What to call the bytes in log lines (a file path or an address).</param>
    /// <param name="verifiedHash">The bytes' content hash when the caller has just checked it (a download, a cache
    /// read): hashing a bundle again costs as much as reading it.</param>
    public static AssetBundle? LoadFromBytes(byte[] bytes, string source, string? verifiedHash = null)
    {
        try
        {
            return Decode(new MemoryStream(bytes, writable: false), bytes.LongLength, source, verifiedHash ?? BundleHash.Compute(bytes));
        }
        catch (Exception ex) when (IsBadData(ex))
        {
            Log.Error($"bundle {source} is damaged or not a bundle: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Opens a file whose bytes the caller has just checked against <paramref name="verifiedHash"/> (a download
    /// stored in the cache), reading each entry straight from the file rather than through a copy of it.
    /// </summary>
    public static AssetBundle? LoadVerifiedFile(string path, string verifiedHash)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.RandomAccess);
            return Decode(file, file.Length, path, verifiedHash);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException || IsBadData(ex))
        {
            Log.Error($"bundle {path} could not be opened: {ex.Message}");
            return null;
        }
    }

    private static bool IsBadData(Exception ex) =>
        ex is InvalidDataException or IOException or NotSupportedException or ArgumentException or InvalidOperationException;

    private static AssetBundle? Decode(Stream archive, long archiveLength, string source, string verifiedHash)
    {
        using var zip = new ZipArchive(archive, ZipArchiveMode.Read);
        BundleManifest? manifest = null;
        var assets = new List<BundleAsset>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in zip.Entries)
        {
            var path = entry.FullName;
            if (path.EndsWith('/') && entry.Length == 0) continue; // folder entries written by other zip tools
            if (!seen.Add(path))
            {
                Log.Error($"bundle {source}: entry \"{path}\" appears twice");
                return null;
            }
            if (entry.Length < 0 || entry.Length > MaxAssetBytes)
            {
                Log.Error($"bundle {source}: entry \"{path}\" claims {entry.Length} bytes, more than a bundle may hold");
                return null;
            }
            if (path == BundleManifest.EntryName)
            {
                manifest = BundleManifest.TryParse(ReadEntry(entry, archiveLength), out var error);
                if (manifest is null)
                {
                    Log.Error($"bundle {source}: entry \"{path}\": {error}");
                    return null;
                }
                continue;
            }
            if (!BundlePaths.IsSafeAssetPath(path))
            {
                Log.Error($"bundle {source}: entry \"{path}\" refused: {BundlePaths.WhyUnsafe(path, true)}");
                return null;
            }
            if (!AssetKinds.TryFromPath(path, out var kind))
            {
                Log.Error($"bundle {source}: entry \"{path}\" is of a kind bundles do not hold");
                return null;
            }
            assets.Add(new BundleAsset(path, kind, ReadEntry(entry, archiveLength)));
        }
        if (manifest is null)
        {
            Log.Error($"bundle {source}: no \"{BundleManifest.EntryName}\" entry, so this is not a bundle");
            return null;
        }
        if (!BundlePaths.IsSafeBundleName(manifest.Name))
        {
            Log.Error($"bundle {source}: its name \"{manifest.Name}\" refused: {BundlePaths.WhyUnsafe(manifest.Name, false)}");
            return null;
        }
        foreach (var dep in manifest.Dependencies)
        {
            if (!BundlePaths.IsSafeBundleName(dep))
            {
                Log.Error($"bundle {source}: dependency \"{dep}\" refused: {BundlePaths.WhyUnsafe(dep, false)}");
                return null;
            }
        }
        assets.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));
        return new AssetBundle(manifest.Name, verifiedHash, archiveLength, manifest.Dependencies, assets);
    }

    private static byte[] ReadEntry(ZipArchiveEntry entry, long archiveLength)
    {
        if (entry.CompressedLength > archiveLength)
            throw new InvalidDataException($"entry \"{entry.FullName}\" claims more compressed bytes than the file holds");
        // Deflate cannot expand data by more than about 1032 times, so a size field beyond that is a lie of a
        // damaged file; within it, the buffer is allocated once at its final size.
        if (entry.Length > entry.CompressedLength * 1100 + 1024)
            throw new InvalidDataException($"entry \"{entry.FullName}\" claims {entry.Length} bytes from {entry.CompressedLength} compressed");
        var bytes = new byte[entry.Length];
        using var input = entry.Open();
        var read = input.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false);
        if (read != bytes.Length || input.ReadByte() >= 0)
            throw new InvalidDataException($"entry \"{entry.FullName}\" does not hold the {entry.Length} bytes its header says");
        return bytes;
    }
}
