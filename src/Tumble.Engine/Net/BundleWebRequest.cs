using System.Net.Http;

namespace Tumble.Engine;

/// <summary>
/// Brings one version of a bundle (name and content hash from the version file) into memory: from the bundle
/// cache when it holds that version, else from a package copy of the same hash, else from the address — a web
/// server, whose answer is streamed through <see cref="BundleCache.StoreAsync"/> (work file, size and hash
/// check, then the move into the cache), or a local file, checked the same way but not copied. Bytes that do
/// not match the version file are a failed fetch and never reach the cache. Runs in the background; the main
/// thread polls <see cref="IsDone"/> once per frame and then reads <see cref="Bundle"/> or <see cref="Error"/>.
/// </summary>
public sealed class BundleWebRequest : IDisposable
{
    /// <summary>Seconds without a byte arriving after which a download is given up (a stalled server).</summary>
    public const int DefaultIdleTimeoutSeconds = 30;

    private readonly CancellationTokenSource _abort = new();
    private readonly Task<Outcome> _task;
    private long _received;

    private BundleWebRequest(string url, string name, string hash, long expectedSize, BundleCache cache, string? packageCopy, int idleTimeoutSeconds)
    {
        Url = url ?? "";
        Name = name;
        Hash = hash;
        ExpectedSize = expectedSize;
        _task = Task.Run(() => FetchAsync(cache, packageCopy, Math.Max(1, idleTimeoutSeconds)));
    }

    /// <param name="expectedSize">the size the version file gives; negative skips the size check (the hash is always checked)</param>
    /// <param name="packageCopy">a shipped file that may hold the same version; used only when its size and hash match</param>
    public static BundleWebRequest Start(string url, string name, string hash, long expectedSize, BundleCache cache,
        string? packageCopy = null, int idleTimeoutSeconds = DefaultIdleTimeoutSeconds) =>
        new(url, name, hash, expectedSize, cache, packageCopy, idleTimeoutSeconds);

    public string Url { get; }
    public string Name { get; }
    public string Hash { get; }
    public long ExpectedSize { get; }

    public bool IsDone => _task.IsCompleted;

    /// <summary>0..1 of the expected bytes received; 1 once done.</summary>
    public float Progress
    {
        get
        {
            if (IsDone) return 1;
            return ExpectedSize > 0 ? Math.Clamp(Interlocked.Read(ref _received) / (float)ExpectedSize, 0, 1) : 0;
        }
    }

    public AssetBundle? Bundle => IsDone ? _task.Result.Bundle : null;
    /// <summary>None when the bundle arrived.</summary>
    public string? Error => IsDone ? _task.Result.Error : null;
    /// <summary>Where the bytes came from, for log lines and tests.</summary>
    public BundleSource Source => IsDone ? _task.Result.Source : BundleSource.None;

    public void Dispose()
    {
        try { _abort.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    private async Task<Outcome> FetchAsync(BundleCache cache, string? packageCopy, int idleSeconds)
    {
        if (!BundlePaths.IsSafeBundleName(Name)) return Fail($"bundle name \"{Name}\" refused: {BundlePaths.WhyUnsafe(Name, false)}");
        if (BundleHash.Normalize(Hash) is null) return Fail($"bundle {Name}: \"{Hash}\" is not a content hash");

        if (cache.Contains(Name, Hash) && cache.Load(Name, Hash) is { } cached) return new Outcome(cached, null, BundleSource.Cache);
        if (!string.IsNullOrEmpty(packageCopy) && TryPackageCopy(packageCopy) is { } shipped) return new Outcome(shipped, null, BundleSource.Package);

        if (WebClient.IsLocalFile(Url, out var path)) return ReadLocal(path);
        return await DownloadAsync(cache, idleSeconds).ConfigureAwait(false);
    }

    private AssetBundle? TryPackageCopy(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || (ExpectedSize >= 0 && info.Length != ExpectedSize)) return null;
            var bytes = File.ReadAllBytes(path);
            var expected = BundleHash.Normalize(Hash);
            if (BundleHash.Compute(bytes) != expected) return null;
            var bundle = AssetBundle.LoadFromBytes(bytes, path, expected);
            return bundle is not null && bundle.Name == Name ? bundle : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private Outcome ReadLocal(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Fail($"{path}: {ex.Message}");
        }
        Interlocked.Exchange(ref _received, bytes.LongLength);
        if (ExpectedSize >= 0 && bytes.LongLength != ExpectedSize)
            return Fail($"{path} holds {bytes.LongLength} bytes, the version file says {ExpectedSize}");
        var actual = BundleHash.Compute(bytes);
        if (actual != BundleHash.Normalize(Hash)) return Fail($"{path} has hash {actual}, the version file says {BundleHash.Normalize(Hash)}");
        return Opened(bytes, path, BundleSource.File);
    }

    private async Task<Outcome> DownloadAsync(BundleCache cache, int idleSeconds)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token);
        var idleAfter = TimeSpan.FromSeconds(idleSeconds);
        idle.CancelAfter(idleAfter);
        try
        {
            if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri)) return Fail($"cannot parse the address \"{Url}\"");
            using var response = await WebClient.Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, idle.Token).ConfigureAwait(false);
            if ((int)response.StatusCode >= 400) return Fail(WebClient.DescribeStatus(response));
            if (ExpectedSize >= 0 && response.Content.Headers.ContentLength is long announced && announced != ExpectedSize)
                return Fail($"the server announces {announced} bytes, the version file says {ExpectedSize}");
            await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
            var capture = new CapturingStream(body, ExpectedSize);
            var progress = new Reporter(this, idle, idleAfter);
            var stored = await cache.StoreAsync(Name, Hash, ExpectedSize, capture, progress, idle.Token).ConfigureAwait(false);
            return stored switch
            {
                CacheStoreResult.Stored => Opened(capture.ToArray(), Url, BundleSource.Network),
                CacheStoreResult.Cancelled => Fail(_abort.IsCancellationRequested ? "aborted" : $"no data for {idleSeconds} s: time-out"),
                CacheStoreResult.SizeMismatch => Fail("the size of the download differs from the version file"),
                CacheStoreResult.HashMismatch => Fail("the hash of the download differs from the version file"),
                CacheStoreResult.InvalidName => Fail("the name or hash was refused by the bundle cache"),
                _ => Fail("the download broke off or could not be written to the bundle cache"),
            };
        }
        catch (OperationCanceledException)
        {
            return Fail(_abort.IsCancellationRequested ? "aborted" : $"no answer for {idleSeconds} s: time-out");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException)
        {
            return Fail(WebClient.Describe(ex));
        }
    }

    private Outcome Opened(byte[] bytes, string source, BundleSource from)
    {
        // Every caller has checked the bytes against the version file's hash already.
        var bundle = AssetBundle.LoadFromBytes(bytes, source, BundleHash.Normalize(Hash));
        if (bundle is null) return Fail($"{source} is not a readable bundle");
        if (bundle.Name != Name) return Fail($"{source} holds the bundle \"{bundle.Name}\", not \"{Name}\"");
        return new Outcome(bundle, null, from);
    }

    private static Outcome Fail(string error) => new(null, error, BundleSource.None);

    private sealed record Outcome(AssetBundle? Bundle, string? Error, BundleSource Source);

    /// <summary>Counts the bytes and re-arms the idle time-out at each chunk.</summary>
    private sealed class Reporter(BundleWebRequest owner, CancellationTokenSource idle, TimeSpan idleAfter) : IProgress<long>
    {
        public void Report(long value)
        {
            Interlocked.Exchange(ref owner._received, value);
            try { idle.CancelAfter(idleAfter); }
            catch (ObjectDisposedException) { }
        }
    }

    /// <summary>
    /// Keeps a copy of what the cache reads, so the bundle is opened from the very bytes the cache checked,
    /// without reading the file back.
    /// </summary>
    private sealed class CapturingStream(Stream inner, long expectedSize) : Stream
    {
        private readonly MemoryStream _copy = new(expectedSize is > 0 and < int.MaxValue ? (int)expectedSize : 0);

        public byte[] ToArray() => _copy.ToArray();

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => _copy.Length; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = inner.Read(buffer, offset, count);
            _copy.Write(buffer, offset, n);
            return n;
        }

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
        {
            var n = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
            _copy.Write(buffer.Span[..n]);
            return n;
        }
    }
}

/// <summary>Where a fetched bundle's bytes came from.</summary>
public enum BundleSource
{
    None,
    Cache,
    Package,
    File,
    Network,
}
