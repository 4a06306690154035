namespace Tumble.Engine;

/// <summary>
/// Bundles kept on disk between runs, one file per name and content hash: Root/name/hash.bundle. A bundle enters
/// only through <see cref="Store(string, string, long, ReadOnlySpan{byte})"/>, which writes a work file inside the
/// cache, checks its size and hash and only then renames it into place; bytes that do not match what the version
/// file promised are refused and never cached. Names and hashes are checked before they become paths, so nothing
/// is ever written outside <see cref="Root"/>.
/// </summary>
public sealed class BundleCache
{
    public const string FolderName = "bundles";
    public const string FileExtension = ".bundle";
    // Starts with a dot, which no bundle name may, so work files never mix with cached bundles.
    private const string IncomingFolder = ".incoming";

    public BundleCache(string root) => Root = Path.GetFullPath(root);

    /// <summary>The cache of this installation, in the persistent data folder.</summary>
    public static BundleCache ForPersistentData() => new(Path.Combine(AppPaths.PersistentDataPath, FolderName));

    public string Root { get; }

    public bool Contains(string name, string hash) => GetCachedPath(name, hash) is not null;

    /// <summary>The cached file of that version, or null when there is none (or the name or hash is refused).</summary>
    public string? GetCachedPath(string name, string hash)
    {
        if (!TryGetPath(name, hash, logRefusal: true, out var path)) return null;
        return File.Exists(path) ? path : null;
    }

    /// <summary>
    /// Opens the cached version. A file whose bytes no longer match its hash (a damaged disk, an interrupted
    /// copy by hand) is logged and deleted, so the caller fetches it again.
    /// </summary>
    public AssetBundle? Load(string name, string hash)
    {
        var path = GetCachedPath(name, hash);
        if (path is null) return null;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"cached bundle {path} could not be read: {ex.Message}");
            return null;
        }
        var expected = BundleHash.Normalize(hash)!;
        var actual = BundleHash.Compute(bytes);
        if (actual != expected)
        {
            Log.Error($"cached bundle {path} has hash {actual}, not {expected}; removed from the cache");
            TryDelete(path);
            return null;
        }
        var bundle = AssetBundle.LoadFromBytes(bytes, path, actual);
        if (bundle is not null && bundle.Name != name)
        {
            Log.Error($"cached bundle {path} calls itself \"{bundle.Name}\", not \"{name}\"");
            return null;
        }
        return bundle;
    }

    /// <summary>Reads and decodes on a worker thread; the caller polls the task once per frame.</summary>
    public Task<AssetBundle?> LoadAsync(string name, string hash, CancellationToken cancellation = default) =>
        Task.Run(() => Load(name, hash), cancellation);

    /// <param name="expectedSize">the size the version file gives; a negative value skips the size check</param>
    public CacheStoreResult Store(string name, string hash, long expectedSize, ReadOnlySpan<byte> bytes)
    {
        if (!TryGetPath(name, hash, logRefusal: true, out var target)) return CacheStoreResult.InvalidName;
        if (expectedSize >= 0 && bytes.Length != expectedSize)
        {
            Log.Error($"bundle {name} refused by the cache: {bytes.Length} bytes arrived, the version file says {expectedSize}");
            return CacheStoreResult.SizeMismatch;
        }
        var expected = BundleHash.Normalize(hash)!;
        var actual = BundleHash.Compute(bytes);
        if (actual != expected)
        {
            Log.Error($"bundle {name} refused by the cache: its hash is {actual}, the version file says {expected}");
            return CacheStoreResult.HashMismatch;
        }
        string? temp = null;
        try
        {
            temp = NewIncomingPath();
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            return MoveIntoPlace(temp, target, name);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"bundle {name} could not be written to the cache {Root}: {ex.Message}");
            if (temp is not null) TryDelete(temp);
            return CacheStoreResult.IoError;
        }
    }

    /// <summary>
    /// Streams a download into the cache, hashing as it goes. Reading stops as soon as more bytes arrive than the
    /// version file promised. <paramref name="progress"/> receives the bytes written so far.
    /// </summary>
    public async Task<CacheStoreResult> StoreAsync(string name, string hash, long expectedSize, Stream source,
        IProgress<long>? progress = null, CancellationToken cancellation = default)
    {
        if (!TryGetPath(name, hash, logRefusal: true, out var target)) return CacheStoreResult.InvalidName;
        var expected = BundleHash.Normalize(hash)!;
        string? temp = null;
        try
        {
            temp = NewIncomingPath();
            long total = 0;
            using var md5 = BundleHash.CreateIncremental();
            // One flush to disk before the move is what makes the file durable; writing each chunk through to the
            // disk as well would only multiply the waits.
            await using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096,
                             FileOptions.Asynchronous))
            {
                var chunk = new byte[81920];
                int read;
                while ((read = await source.ReadAsync(chunk, cancellation).ConfigureAwait(false)) > 0)
                {
                    total += read;
                    if (expectedSize >= 0 && total > expectedSize)
                    {
                        Log.Error($"bundle {name} refused by the cache: more than the {expectedSize} bytes the version file says arrived");
                        TryDelete(temp, afterClose: fs);
                        return CacheStoreResult.SizeMismatch;
                    }
                    md5.AppendData(chunk, 0, read);
                    await fs.WriteAsync(chunk.AsMemory(0, read), cancellation).ConfigureAwait(false);
                    progress?.Report(total);
                }
                await fs.FlushAsync(cancellation).ConfigureAwait(false);
                fs.Flush(flushToDisk: true);
            }
            if (expectedSize >= 0 && total != expectedSize)
            {
                Log.Error($"bundle {name} refused by the cache: {total} bytes arrived, the version file says {expectedSize}");
                TryDelete(temp);
                return CacheStoreResult.SizeMismatch;
            }
            var actual = BundleHash.Finish(md5);
            if (actual != expected)
            {
                Log.Error($"bundle {name} refused by the cache: its hash is {actual}, the version file says {expected}");
                TryDelete(temp);
                return CacheStoreResult.HashMismatch;
            }
            return MoveIntoPlace(temp, target, name);
        }
        catch (OperationCanceledException)
        {
            if (temp is not null) TryDelete(temp);
            return CacheStoreResult.Cancelled;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Net.Http.HttpRequestException)
        {
            Log.Error($"bundle {name} could not be stored in the cache {Root}: {ex.Message}");
            if (temp is not null) TryDelete(temp);
            return CacheStoreResult.IoError;
        }
    }

    /// <summary>Deletes every cached version of <paramref name="name"/> except <paramref name="keepHash"/>; returns how many.</summary>
    public int RemoveStaleVersions(string name, string keepHash)
    {
        if (!BundlePaths.IsSafeBundleName(name)) return 0;
        var keep = BundleHash.Normalize(keepHash);
        return RemoveVersions(name, hash => hash != keep);
    }

    /// <summary>
    /// Keeps only the listed versions (name → hash): other versions of a listed bundle and every bundle not listed
    /// are deleted, with left-over work files of interrupted stores. Run it when no store is under way (after an
    /// update has finished). Returns the number of bundle files deleted.
    /// </summary>
    public int Prune(IReadOnlyDictionary<string, string> keep)
    {
        if (!Directory.Exists(Root)) return 0;
        var removed = 0;
        TryDeleteFolder(Path.Combine(Root, IncomingFolder));
        foreach (var dir in SafeEnumerate(() => Directory.GetDirectories(Root)))
        {
            var name = Path.GetFileName(dir);
            if (!BundlePaths.IsSafeBundleName(name)) continue;
            var keepHash = keep.TryGetValue(name, out var h) ? BundleHash.Normalize(h) : null;
            removed += RemoveVersions(name, hash => hash != keepHash);
            if (keepHash is null) TryDeleteEmptyFolder(dir);
        }
        return removed;
    }

    private int RemoveVersions(string name, Func<string, bool> shouldRemove)
    {
        var dir = Path.Combine(Root, name);
        if (!Directory.Exists(dir)) return 0;
        var removed = 0;
        foreach (var file in SafeEnumerate(() => Directory.GetFiles(dir, "*" + FileExtension)))
        {
            var hash = Path.GetFileNameWithoutExtension(file);
            if (BundleHash.IsValid(hash) && shouldRemove(hash) && TryDelete(file)) removed++;
        }
        return removed;
    }

    private bool TryGetPath(string name, string hash, bool logRefusal, out string path)
    {
        path = "";
        var normalized = BundleHash.Normalize(hash);
        string? why = !BundlePaths.IsSafeBundleName(name) ? BundlePaths.WhyUnsafe(name, false)
            : normalized is null ? $"hash \"{hash}\" is not {BundleHash.HexLength} hex digits" : null;
        if (why is null && !BundlePaths.TryResolveInside(Root, Path.Combine(name, normalized + FileExtension), out path))
            why = "the path would leave the cache folder";
        if (why is not null)
        {
            if (logRefusal) Log.Error($"bundle cache {Root}: bundle \"{name}\" refused: {why}");
            path = "";
            return false;
        }
        return true;
    }

    private string NewIncomingPath()
    {
        var dir = Path.Combine(Root, IncomingFolder);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, Guid.NewGuid().ToString("N") + ".part");
    }

    private static CacheStoreResult MoveIntoPlace(string temp, string target, string name)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(temp, target, overwrite: true);
        Log.Info($"bundle {name} stored in the cache as {target}");
        return CacheStoreResult.Stored;
    }

    private static string[] SafeEnumerate(Func<string[]> list)
    {
        try { return list(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return []; }
    }

    private static bool TryDelete(string path, FileStream? afterClose = null)
    {
        try
        {
            afterClose?.Dispose();
            if (File.Exists(path)) File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete {path}: {ex.Message}");
            return false;
        }
    }

    private static void TryDeleteFolder(string dir)
    {
        try { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"could not delete {dir}: {ex.Message}"); }
    }

    private static void TryDeleteEmptyFolder(string dir)
    {
        try { if (Directory.Exists(dir) && Directory.GetFileSystemEntries(dir).Length == 0) Directory.Delete(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"could not delete {dir}: {ex.Message}"); }
    }
}
