using System.IO.Compression;

namespace Tumble.Engine;

/// <summary>
/// Builds one bundle file. The output depends only on the name, the dependencies and the assets (entries sorted,
/// fixed time stamps), so building unchanged content again gives the same bytes and the same hash, and players are
/// not sent bundles that did not change.
/// </summary>
public sealed class BundleWriter
{
    // Zip cannot store times before 1980; any fixed stamp will do.
    private static readonly DateTimeOffset FixedStamp = new(1980, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, byte[]> _assets = new(StringComparer.Ordinal);
    private readonly List<string> _dependencies = [];

    public BundleWriter(string name)
    {
        Name = name;
        IsNameSafe = BundlePaths.IsSafeBundleName(name);
        if (!IsNameSafe) Log.Error($"bundle name \"{name}\" refused: {BundlePaths.WhyUnsafe(name, false)}");
    }

    public string Name { get; }
    public bool IsNameSafe { get; }
    public IReadOnlyCollection<string> AssetPaths => _assets.Keys;

    public bool AddDependency(string bundleName)
    {
        if (!BundlePaths.IsSafeBundleName(bundleName))
        {
            Log.Error($"bundle {Name}: dependency \"{bundleName}\" refused: {BundlePaths.WhyUnsafe(bundleName, false)}");
            return false;
        }
        if (string.Equals(bundleName, Name, StringComparison.Ordinal))
        {
            Log.Error($"bundle {Name}: a bundle cannot depend on itself");
            return false;
        }
        if (!_dependencies.Contains(bundleName, StringComparer.Ordinal)) _dependencies.Add(bundleName);
        return true;
    }

    /// <summary>Adds one asset; refuses (with a logged error) unsafe paths, unknown kinds, duplicates and non-PNG pictures.</summary>
    public bool AddAsset(string path, ReadOnlySpan<byte> bytes)
    {
        if (!BundlePaths.IsSafeAssetPath(path))
        {
            Log.Error($"bundle {Name}: asset path \"{path}\" refused: {BundlePaths.WhyUnsafe(path, true)}");
            return false;
        }
        if (!AssetKinds.TryFromPath(path, out var kind))
        {
            Log.Error($"bundle {Name}: asset \"{path}\" refused: only .json, .png, .ogg, .wav and .bytes files can be bundled");
            return false;
        }
        if (kind == AssetKind.Picture && !AssetKinds.LooksLikePng(bytes))
        {
            Log.Error($"bundle {Name}: asset \"{path}\" refused: it is not a PNG file");
            return false;
        }
        if (!_assets.TryAdd(path, bytes.ToArray()))
        {
            Log.Error($"bundle {Name}: asset \"{path}\" added twice");
            return false;
        }
        return true;
    }

    /// <summary>The bundle file's bytes, or null when the bundle's own name was refused.</summary>
    public byte[]? ToBytes()
    {
        if (!IsNameSafe) return null;
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            WriteEntry(zip, BundleManifest.EntryName, new BundleManifest(Name, _dependencies).ToJsonBytes(), CompressionLevel.Optimal);
            foreach (var (path, bytes) in _assets)
            {
                AssetKinds.TryFromPath(path, out var kind);
                WriteEntry(zip, path, bytes, AssetKinds.IsPrecompressed(kind) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>Writes the bundle atomically; returns its content hash, or null when nothing was written.</summary>
    public string? WriteTo(string path)
    {
        var bytes = ToBytes();
        if (bytes is null) return null;
        AtomicFile.WriteAllBytes(path, bytes);
        return BundleHash.Compute(bytes);
    }

    private static void WriteEntry(ZipArchive zip, string path, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(path, level);
        entry.LastWriteTime = FixedStamp;
        using var s = entry.Open();
        s.Write(bytes);
    }
}
