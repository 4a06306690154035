using System.Net.Http;

namespace Tumble.Engine;

/// <summary>
/// Brings one version of a bundle (name and content hash from the version file) into memory: from the bundle
/// cache when it holds that version, else from a package copy of the same hash, else from the address — a web
/// server, whose answer is streamed through <see cref="BundleCache.StoreAsync"/> (work file, size and hash
/// check, then the move into the cache; a download that broke off before resumes from the work file's bytes with a
/// range request), or a local file, checked the same way but not copied. Bytes that do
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
            var kept = cache.PartialLength(Name, Hash);
            if (ExpectedSize >= 0 && kept >= ExpectedSize)
            {
                // A work file as long as the bundle was cut short between its last byte and the move; it is not
                // worth a special path: fetch it again.
                cache.DiscardPartial(Name, Hash);
                kept = 0;
            }
            var (response, from) = await SendAsync(uri, kept, cache, idle.Token).ConfigureAwait(false);
            using (response)
            {
                if ((int)response.StatusCode >= 400) return Fail(WebClient.DescribeStatus(response));
                if (ExpectedSize >= 0 && response.Content.Headers.ContentLength is long announced && announced != ExpectedSize - from)
                    return Fail($"the server announces {announced} bytes, the version file says {ExpectedSize - from}");
                Interlocked.Exchange(ref _received, from);
                await using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
                var progress = new Reporter(this, idle, idleAfter);
                var stored = await cache.StoreAsync(Name, Hash, ExpectedSize, body, progress, idle.Token, from).ConfigureAwait(false);
                return stored switch
                {
                    CacheStoreResult.Stored => OpenedFromCache(cache),
                    CacheStoreResult.Cancelled => Fail(_abort.IsCancellationRequested ? "aborted" : $"no data for {idleSeconds} s: time-out"),
                    CacheStoreResult.SizeMismatch => Fail("the size of the download differs from the version file"),
                    CacheStoreResult.HashMismatch => Fail("the hash of the download differs from the version file"),
                    CacheStoreResult.InvalidName => Fail("the name or hash was refused by the bundle cache"),
                    _ => Fail("the download broke off or could not be written to the bundle cache"),
                };
            }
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

    /// <summary>
    /// The GET of the bundle and the offset its body starts at: with bytes kept from a download that broke off,
    /// a range request for the rest. A server that answers the range with the whole file (it has no range
    /// support) starts the file over from that answer; one that cannot satisfy it, or answers another range, loses
    /// the kept bytes and is asked again for the whole file.
    /// </summary>
    private async Task<(HttpResponseMessage Response, long From)> SendAsync(Uri uri, long kept, BundleCache cache, CancellationToken token)
    {
        if (kept > 0)
        {
            using var ranged = new HttpRequestMessage(HttpMethod.Get, uri);
            ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(kept, null);
            var answer = await WebClient.Http.SendAsync(ranged, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            if (answer.StatusCode == System.Net.HttpStatusCode.PartialContent && ContinuesAt(answer, kept))
            {
                Log.Info($"bundle {Name}: resuming at byte {kept} of {ExpectedSize}");
                return (answer, kept);
            }
            if (answer.StatusCode == System.Net.HttpStatusCode.OK)
            {
                Log.Info($"bundle {Name}: the server sent the whole file for a range request; starting over");
                return (answer, 0);
            }
            var status = (int)answer.StatusCode;
            // A failing server fails this fetch as it would a plain one; the kept bytes wait for the next try.
            if (status >= 400 && status != 416) return (answer, kept);
            answer.Dispose();
            Log.Info($"bundle {Name}: the server cannot continue at byte {kept} (HTTP {status}); starting over");
            cache.DiscardPartial(Name, Hash);
        }
        return (await PlainGetAsync(uri, token).ConfigureAwait(false), 0);
    }

    private static Task<HttpResponseMessage> PlainGetAsync(Uri uri, CancellationToken token) =>
        WebClient.Http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token);

    /// <summary>A 206 answer is used only when it is the rest of the very file asked for.</summary>
    private bool ContinuesAt(HttpResponseMessage answer, long kept)
    {
        var range = answer.Content.Headers.ContentRange;
        return range is { HasRange: true, From: long from } && from == kept
               && (range.To is null || ExpectedSize < 0 || range.To == ExpectedSize - 1)
               && (range.Length is null || ExpectedSize < 0 || range.Length == ExpectedSize);
    }

    private Outcome OpenedFromCache(BundleCache cache)
    {
        var path = cache.GetCachedPath(Name, Hash);
        if (path is null) return Fail($"bundle {Name} left the cache as soon as it was stored");
        // The cache checked these very bytes on their way in.
        var bundle = AssetBundle.LoadVerifiedFile(path, BundleHash.Normalize(Hash)!);
        if (bundle is null) return Fail($"{Url} is not a readable bundle");
        if (bundle.Name != Name) return Fail($"{Url} holds the bundle \"{bundle.Name}\", not \"{Name}\"");
        return new Outcome(bundle, null, BundleSource.Network);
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
