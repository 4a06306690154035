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
    private const string WorkExtension = ".part";
    private const int ChunkBytes = 81920;

    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _unflushed = new();

    public BundleCache(string root) => Root = Path.GetFullPath(root);

    /// <summary>
    /// True (the default): a streamed store is on the disk before it reports <see cref="CacheStoreResult.Stored"/>.
    /// False: stores enter the cache at once and wait for <see cref="FlushStored"/>, which flushes them all at the
    /// same time; the owner calls it before anything that names them (the version record) is written. A batch of
    /// downloads then waits for the disk once, not once per file. Until then a power cut may leave a stored file
    /// damaged, which <see cref="Load"/> finds by its hash and removes, so it is fetched again.
    /// </summary>
    public bool FlushEachStore { get; set; } = true;

    /// <summary>Flushes every store made since the last call to the disk, concurrently; returns how many.</summary>
    public int FlushStored()
    {
        var paths = new List<string>();
        while (_unflushed.TryDequeue(out var path)) paths.Add(path);
        if (paths.Count == 0) return 0;
        Parallel.ForEach(paths, path =>
        {
            try
            {
                using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.ReadWrite);
                RandomAccess.FlushToDisk(handle);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Gone (pruned) or unreadable: the hash check on loading covers whatever is left.
                Log.Warning($"cached bundle {path} could not be flushed to the disk: {ex.Message}");
            }
        });
        return paths.Count;
    }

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
    /// Streams a download into the cache, hashing as it goes, through the version's work file. Reading stops as soon
    /// as more bytes arrive than the version file promised. <paramref name="progress"/> receives the bytes in the
    /// work file so far. With <paramref name="resumeFrom"/> &gt; 0 the source continues the bytes already in the work
    /// file (<see cref="PartialLength"/>) from that offset. A download that breaks off (a read error, a cancellation)
    /// keeps what arrived for a later resume; bytes that fail the size or hash check are deleted.
    /// </summary>
    public async Task<CacheStoreResult> StoreAsync(string name, string hash, long expectedSize, Stream source,
        IProgress<long>? progress = null, CancellationToken cancellation = default, long resumeFrom = 0)
    {
        if (!TryGetPath(name, hash, logRefusal: true, out var target)) return CacheStoreResult.InvalidName;
        var expected = BundleHash.Normalize(hash)!;
        string? work = null;
        FileStream? fs = null;
        long total = 0;
        var keepOnBreak = true;
        try
        {
            (work, fs) = OpenWorkFile(name, expected, ref resumeFrom);
            using var md5 = BundleHash.CreateIncremental();
            var chunk = new byte[ChunkBytes];
            var next = new byte[ChunkBytes];
            if (resumeFrom > 0)
            {
                // The hash covers the whole file, so the bytes kept from before go through it first.
                int kept;
                while (total < resumeFrom && (kept = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, resumeFrom - total))) > 0)
                {
                    md5.AppendData(chunk, 0, kept);
                    total += kept;
                }
                progress?.Report(total);
            }
            // The next chunk arrives while this one is hashed and written: the network never waits for the disk.
            var reading = source.ReadAsync(next, 0, next.Length, cancellation);
            try
            {
                while (true)
                {
                    int read = await reading.ConfigureAwait(false);
                    if (read == 0) break;
                    (chunk, next) = (next, chunk);
                    reading = source.ReadAsync(next, 0, next.Length, cancellation);
                    total += read;
                    if (expectedSize >= 0 && total > expectedSize)
                    {
                        Log.Error($"bundle {name} refused by the cache: more than the {expectedSize} bytes the version file says arrived");
                        keepOnBreak = false;
                        TryDelete(work, afterClose: fs);
                        return CacheStoreResult.SizeMismatch;
                    }
                    md5.AppendData(chunk, 0, read);
                    keepOnBreak = false;
                    fs.Write(chunk, 0, read);
                    keepOnBreak = true;
                    progress?.Report(total);
                }
            }
            finally
            {
                // A read still in flight when the loop left early must not fault unobserved.
                if (!reading.IsCompleted) _ = reading.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
                    TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            }
            keepOnBreak = false;
            // One flush to disk (here, or with the others of its batch) is what makes the file durable; writing each
            // chunk through to the disk as well would only multiply the waits.
            if (FlushEachStore) fs.Flush(flushToDisk: true);
            fs.Dispose();
            if (expectedSize >= 0 && total != expectedSize)
            {
                Log.Error($"bundle {name} refused by the cache: {total} bytes arrived, the version file says {expectedSize}");
                TryDelete(work);
                return CacheStoreResult.SizeMismatch;
            }
            var actual = BundleHash.Finish(md5);
            if (actual != expected)
            {
                Log.Error($"bundle {name} refused by the cache: its hash is {actual}, the version file says {expected}");
                TryDelete(work);
                return CacheStoreResult.HashMismatch;
            }
            var moved = MoveIntoPlace(work, target, name);
            if (!FlushEachStore) _unflushed.Enqueue(target);
            return moved;
        }
        catch (OperationCanceledException)
        {
            KeepOrDelete(work, fs, total, keepOnBreak);
            return CacheStoreResult.Cancelled;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Net.Http.HttpRequestException)
        {
            Log.Error($"bundle {name} could not be stored in the cache {Root}: {ex.Message}");
            KeepOrDelete(work, fs, total, keepOnBreak && ex is not UnauthorizedAccessException);
            return CacheStoreResult.IoError;
        }
        finally
        {
            fs?.Dispose();
        }
    }

    /// <summary>
    /// The bytes of <paramref name="name"/> at <paramref name="hash"/> kept in its work file by a download that broke
    /// off, 0 when there are none. Work files of other versions of the bundle are deleted: their bytes can never
    /// become this version.
    /// </summary>
    public long PartialLength(string name, string hash)
    {
        if (!TryGetPath(name, hash, logRefusal: true, out _)) return 0;
        var expected = BundleHash.Normalize(hash)!;
        long length = 0;
        foreach (var (file, fileHash) in WorkFilesOf(name))
        {
            if (fileHash != expected)
            {
                TryDelete(file);
                continue;
            }
            try { length = new FileInfo(file).Length; }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { length = 0; }
        }
        return length;
    }

    /// <summary>Deletes the kept bytes of that version (a server that cannot continue them).</summary>
    public void DiscardPartial(string name, string hash)
    {
        if (!TryGetPath(name, hash, logRefusal: true, out _)) return;
        TryDelete(WorkPath(name, BundleHash.Normalize(hash)!));
    }

    private (string Path, FileStream Stream) OpenWorkFile(string name, string hash, ref long resumeFrom)
    {
        var path = WorkPath(name, hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FileStream fs;
        try
        {
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException)
        {
            // Another store of the same version holds the work file: this one goes its own way, from zero.
            resumeFrom = 0;
            path = Path.Combine(Path.GetDirectoryName(path)!, Guid.NewGuid().ToString("N") + ".part");
            return (path, new FileStream(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        if (resumeFrom < 0 || resumeFrom > fs.Length) resumeFrom = 0;
        fs.SetLength(resumeFrom);
        fs.Position = 0;
        return (path, fs);
    }

    private static void KeepOrDelete(string? work, FileStream? fs, long total, bool keep)
    {
        if (work is null) return;
        if (keep && total > 0)
        {
            try
            {
                fs?.Flush();
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
        TryDelete(work, afterClose: fs);
    }

    private string WorkPath(string name, string normalizedHash) =>
        Path.Combine(Root, IncomingFolder, name + "." + normalizedHash + WorkExtension);

    /// <summary>The work files "NAME.HASH.part" of one bundle, with their hashes.</summary>
    private IEnumerable<(string File, string Hash)> WorkFilesOf(string name)
    {
        var dir = Path.Combine(Root, IncomingFolder);
        if (!Directory.Exists(dir)) yield break;
        foreach (var file in SafeEnumerate(() => Directory.GetFiles(dir, "*" + WorkExtension)))
        {
            var (fileName, hash) = SplitWorkName(Path.GetFileName(file));
            if (fileName == name) yield return (file, hash!);
        }
    }

    private static (string? Name, string? Hash) SplitWorkName(string fileName)
    {
        if (!fileName.EndsWith(WorkExtension, StringComparison.Ordinal)) return (null, null);
        var stem = fileName[..^WorkExtension.Length];
        var dot = stem.Length - BundleHash.HexLength - 1;
        if (dot <= 0 || stem[dot] != '.') return (null, null);
        var hash = stem[(dot + 1)..];
        return BundleHash.IsValid(hash) ? (stem[..dot], hash) : (null, null);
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
        PruneWorkFiles(keep);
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

    /// <summary>Keeps the work files of wanted versions (a later start resumes them); everything else goes.</summary>
    private void PruneWorkFiles(IReadOnlyDictionary<string, string> keep)
    {
        var dir = Path.Combine(Root, IncomingFolder);
        if (!Directory.Exists(dir)) return;
        foreach (var file in SafeEnumerate(() => Directory.GetFiles(dir)))
        {
            var (name, hash) = SplitWorkName(Path.GetFileName(file));
            if (name is null || !keep.TryGetValue(name, out var h) || BundleHash.Normalize(h) != hash) TryDelete(file);
        }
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

    private static void TryDeleteEmptyFolder(string dir)
    {
        try { if (Directory.Exists(dir) && Directory.GetFileSystemEntries(dir).Length == 0) Directory.Delete(dir); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning($"could not delete {dir}: {ex.Message}"); }
    }
}
