using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Tumble.Engine;
using Tumble.Server;

namespace Tumble.Benchmarks.resources;

/// <summary>
/// The resource update of 50 bundles of 1 MB from the loopback resource server into an empty bundle cache (fetch,
/// size and hash check, cache store, bundle decode, version file), against plain HttpClient downloads of the same
/// files to disk, ten at a time like the manager. The baseline flushes each file to the disk, as the cache must
/// for a bundle to survive a power cut; the same downloads without that flush show what durability costs. The
/// update runs on a headless world whose frames follow real time with a 1 ms pause between them.
/// </summary>
public class UpdateThroughputBenchmarks
{
    private const int Bundles = 50;
    private const int BundleBytes = 1024 * 1024;
    private const int Parallel = 10;

    private string _root = "";
    private RunningResServer _server = null!;
    private HttpClient _http = null!;
    private List<string> _urls = [];
    private BundleInfoMgr _served = null!;

    private string Package => Path.Combine(_root, "package");
    private string Persistent => Path.Combine(_root, "persistent");
    private string RawOut => Path.Combine(_root, "raw");

    [GlobalSetup]
    public void Setup()
    {
        _root = Path.Combine(Path.GetTempPath(), "tumble-bench-update-" + Guid.NewGuid().ToString("N"));
        var serverFolder = Path.Combine(_root, "server", AppVersion.Text, PlatformUtil.PlatformName);
        Directory.CreateDirectory(serverFolder);
        var served = _served = new BundleInfoMgr { m_Version = ResVersion.Make(AppVersion.Text, 1) };
        var random = new Random(7);
        for (var i = 0; i < Bundles; i++)
        {
            var writer = new BundleWriter($"b{i:00}");
            var data = new byte[BundleBytes];
            random.NextBytes(data);
            // Pictures are stored as they are, so the bundle is about 1 MB on the wire.
            writer.AddAsset("p.png", [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, .. data]);
            var bytes = writer.ToBytes()!;
            File.WriteAllBytes(Path.Combine(serverFolder, writer.Name), bytes);
            served.m_InfoList.Add(new BundleInfo { name = writer.Name, size = bytes.Length, hash = BundleHash.Compute(bytes), netState = 1 });
        }
        served.SaveTo(Path.Combine(serverFolder, BundleInfoMgr.m_VersionFileName));
        BundleInfoMgr.CreateEmpty(AppVersion.Text).SaveTo(ResLocations.PackageVersionFile(Package, PlatformUtil.PlatformName).Replace('/', Path.DirectorySeparatorChar));
        _server = ResServer.StartAsync(Path.Combine(_root, "server")).GetAwaiter().GetResult();
        _urls = [.. served.m_InfoList.Select(i => $"{_server.ResServerUrl}/{AppVersion.Text}/{PlatformUtil.PlatformName}/{i.name}")];
        _http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 16 });
        AppPaths.PackageDataPath = Package;
    }

    [IterationSetup]
    public void Clean()
    {
        foreach (var dir in new[] { Persistent, RawOut })
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
            Directory.CreateDirectory(dir);
        }
        AppPaths.PersistentDataPath = Persistent;
        Settings.Reload();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        World.CreateNew();
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public Task RawHttpClientDurable() => RawDownloads(flushToDisk: true);

    [Benchmark]
    public Task RawHttpClientNoFlush() => RawDownloads(flushToDisk: false);

    private async Task RawDownloads(bool flushToDisk)
    {
        using var gate = new SemaphoreSlim(Parallel);
        await Task.WhenAll(_urls.Select(async url =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                await using var body = await _http.GetStreamAsync(url).ConfigureAwait(false);
                await using var file = File.Create(Path.Combine(RawOut, url[(url.LastIndexOf('/') + 1)..]));
                await body.CopyToAsync(file).ConfigureAwait(false);
                if (flushToDisk) file.Flush(flushToDisk: true);
            }
            finally { gate.Release(); }
        })).ConfigureAwait(false);
    }

    /// <summary>
    /// The same fetches without the manager (ten at a time, polled every millisecond, flushed together at the end as
    /// the manager does before it writes the version file): how the update's time divides between them.
    /// </summary>
    [Benchmark]
    public async Task BundleFetchesAlone()
    {
        var cache = new BundleCache(Path.Combine(Persistent, BundleCache.FolderName)) { FlushEachStore = false };
        using var gate = new SemaphoreSlim(Parallel);
        await Task.WhenAll(_urls.Select(async (url, i) =>
        {
            await gate.WaitAsync().ConfigureAwait(false);
            try
            {
                var info = _served.m_InfoList[i];
                using var request = BundleWebRequest.Start(url, info.name, info.hash, info.size, cache);
                while (!request.IsDone) await Task.Delay(1).ConfigureAwait(false);
                if (request.Bundle is null) throw new InvalidOperationException("fetch failed: " + request.Error);
            }
            finally { gate.Release(); }
        })).ConfigureAwait(false);
        cache.FlushStored();
    }

    [Benchmark]
    public bool ResourceUpdate()
    {
        var host = new HeadlessHost();
        int? bits = null;
        bool? updated = null;
        ABMgr.Init(PlatformUtil.PlatformName, Package, Persistent, b => bits = b, false, _server.ResServerUrl + "/" + AppVersion.Text,
            ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload, ABMgr.ResVerSavePath.PackageData, Parallel, 5, 5);
        RunUntil(host, () => bits is not null);
        ABMgr.CheckResUpdate(null, u => updated = u);
        RunUntil(host, () => updated is not null);
        if (bits != 0 || updated != true || ABMgr.Instance.FailedBundles.Count != 0) throw new InvalidOperationException("the update failed");
        return updated.Value;
    }

    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        var last = 0.0;
        while (!done())
        {
            if (watch.Elapsed.TotalSeconds > 60) throw new TimeoutException("the update did not end");
            Thread.Sleep(1);
            var now = watch.Elapsed.TotalSeconds;
            host.Step(now - last);
            last = now;
        }
    }
}
