/*
 * Exercises BundleCache against a real folder: bytes go in through Store or StoreAsync, land at
 * bundles/name/hash.bundle and come back through Load or LoadAsync. The recurring check is double:
 * the returned result names the outcome, and a listing of the temp folder shows what is really on
 * disk, so a refusal that still left a file would fail. Cache, bundle bytes and their hash are
 * built by the constructor and shared by the tests through fields. Later tests damage, mislabel or
 * outdate cached files and follow what Load, RemoveStaleVersions and Prune do with them.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Engine.Tests.Assets;

/// <summary>
/// xunit makes a new instance for each test case, so a case starts with an empty folder and Dispose
/// removes it afterwards. Classes in the same collection do not run in parallel with one another.
/// </summary>
[Collection("Static")]
public sealed class BundleCacheTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly BundleCache _cache;
    private readonly byte[] _bytes = TestBundles.Make("ui");
    private readonly string _hash;

    public BundleCacheTests()
    {
        // The folder name given here is the first part of the relative paths the tests expect,
        // such as bundles/ui/….
        _cache = new BundleCache(_temp.Combine("bundles"));
        _hash = BundleHash.Compute(_bytes);
    }

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void A_stored_bundle_is_found_by_name_and_hash_and_loads()
    {
        Assert.False(_cache.Contains("ui", _hash));

        // The hash goes in as upper case while the path expected below holds the lower-case form,
        // so Store has to normalise it. Without that, one version could be cached under two file
        // names on a case-sensitive disk.
        Assert.Equal(CacheStoreResult.Stored, _cache.Store("ui", _hash.ToUpperInvariant(), _bytes.Length, _bytes));

        Assert.Equal($"bundles/ui/{_hash}.bundle", Assert.Single(_temp.AllFiles()));
        Assert.True(_cache.Contains("ui", _hash));
        var bundle = _cache.Load("ui", _hash)!;
        Assert.Equal("ui", bundle.Name);
        Assert.Equal(_hash, bundle.Hash);
        // A well-formed hash of other bytes must not be found, which shows that the name alone is
        // not enough for a hit.
        Assert.False(_cache.Contains("ui", BundleHash.Compute([1])));
    }

    /// <summary>
    /// A size of -1 means the size is not known, so the size check is skipped and the hash decides.
    /// That is why the row for a size that is too small uses -2: it passes the length minus 2,
    /// whereas -1 is handed over as it stands.
    /// </summary>
    [Theory]
    [InlineData(-1L, false, CacheStoreResult.Stored)]
    [InlineData(1L, false, CacheStoreResult.SizeMismatch)]
    [InlineData(-2L, false, CacheStoreResult.SizeMismatch)]
    [InlineData(0L, true, CacheStoreResult.HashMismatch)]
    public void Bytes_that_differ_from_the_version_file_are_refused_and_never_cached(long sizeDelta, bool wrongHash, CacheStoreResult expected)
    {
        using var log = new LogCapture();
        var size = sizeDelta == -1 ? -1 : _bytes.Length + sizeDelta;
        var hash = wrongHash ? BundleHash.Compute([1, 2, 3]) : _hash;

        var result = _cache.Store("ui", hash, size, _bytes);

        Assert.Equal(expected, result);
        // The accepted row ends here because the checks below hold for refusals: no file left, no
        // hit, and an error naming the bundle.
        if (expected == CacheStoreResult.Stored) return;
        Assert.Empty(_temp.AllFiles());
        Assert.False(_cache.Contains("ui", hash));
        Assert.True(log.HasError("ui", "refused"));
    }

    /// <summary>
    /// Each row gives a label, the change in length and the result. The label is also read by the
    /// test: one starting with "same" gets a flipped byte, which keeps the length right so that the
    /// hash is what fails.
    /// </summary>
    public static TheoryData<string, int, CacheStoreResult> Streams() => new()
    {
        { "exact", 0, CacheStoreResult.Stored },
        { "one byte short", -1, CacheStoreResult.SizeMismatch },
        { "one byte extra", 1, CacheStoreResult.SizeMismatch },
        { "same size, other bytes", 0, CacheStoreResult.HashMismatch },
    };

    [Theory]
    [MemberData(nameof(Streams))]
    public async Task A_streamed_download_is_checked_before_it_enters_the_cache(string label, int lengthDelta, CacheStoreResult expected)
    {
        // Works on a copy, since flipping a byte in the shared array would also change what the
        // other checks compare with.
        var sent = _bytes.ToArray();
        if (label.StartsWith("same", StringComparison.Ordinal)) sent[^5] ^= 0xFF;
        if (lengthDelta < 0) sent = sent[..^1];
        if (lengthDelta > 0) sent = [.. sent, 0];
        long reported = 0;

        // The declared size and hash stay those of the untouched bundle, so the altered stream is
        // what disagrees with them.
        var result = await _cache.StoreAsync("ui", _hash, _bytes.Length, new MemoryStream(sent), new SyncProgress(v => reported = v));

        Assert.Equal(expected, result);
        if (expected == CacheStoreResult.Stored)
        {
            // The last progress value equals the full length, so progress counts total bytes
            // received and not the size of the last chunk.
            Assert.Equal(_bytes.Length, reported);
            Assert.Equal([$"bundles/ui/{_hash}.bundle"], _temp.AllFiles());
        }
        else
        {
            Assert.Empty(_temp.AllFiles());
        }
    }

    /// <summary>
    /// With FlushEachStore on, nothing is pending after two stores; with it off, FlushStored
    /// reports both. The second call gives 0, so flushing empties the pending list.
    /// </summary>
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 2)]
    public async Task Stores_wait_for_one_flush_together_only_when_asked_to(bool flushEachStore, int pending)
    {
        _cache.FlushEachStore = flushEachStore;
        var other = TestBundles.Make("table");

        Assert.Equal(CacheStoreResult.Stored, await _cache.StoreAsync("ui", _hash, _bytes.Length, new MemoryStream(_bytes)));
        Assert.Equal(CacheStoreResult.Stored, await _cache.StoreAsync("table", BundleHash.Compute(other), other.Length, new MemoryStream(other)));

        // A bundle can already be found before FlushStored has run, also in the row where both
        // flushes are still pending.
        Assert.True(_cache.Contains("ui", _hash));
        Assert.Equal(pending, _cache.FlushStored());
        Assert.Equal(0, _cache.FlushStored());
        Assert.Equal(_bytes, File.ReadAllBytes(_cache.GetCachedPath("ui", _hash)!));
    }

    [Fact]
    public async Task A_cancelled_download_leaves_nothing_behind()
    {
        using var cts = new CancellationTokenSource();
        // Cancelled before the call, so the outcome does not depend on timing. StoreAsync reports
        // this as a result and does not let an exception out.
        await cts.CancelAsync();

        var result = await _cache.StoreAsync("ui", _hash, _bytes.Length, new MemoryStream(_bytes), cancellation: cts.Token);

        Assert.Equal(CacheStoreResult.Cancelled, result);
        Assert.Empty(_temp.AllFiles());
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("/etc/x")]
    [InlineData("a/../../b")]
    [InlineData("a\\..\\b")]
    [InlineData("..")]
    [InlineData(".")]
    [InlineData("")]
    [InlineData(".incoming")]
    [InlineData("a/b")]
    public async Task Hostile_names_are_refused_and_nothing_is_written_anywhere(string name)
    {
        using var log = new LogCapture();
        // The cache sits one level down so that a climb by one folder would still land inside the temp folder.
        var cache = new BundleCache(_temp.Combine("deep", "bundles"));

        // The hash, size and bytes are valid, so the name is the sole reason to refuse. The same
        // name then goes through the lookup, load and removal calls, which answer with null or 0.
        Assert.Equal(CacheStoreResult.InvalidName, cache.Store(name, _hash, _bytes.Length, _bytes));
        Assert.Equal(CacheStoreResult.InvalidName, await cache.StoreAsync(name, _hash, _bytes.Length, new MemoryStream(_bytes)));
        Assert.Null(cache.GetCachedPath(name, _hash));
        Assert.Null(cache.Load(name, _hash));
        Assert.Equal(0, cache.RemoveStaleVersions(name, _hash));

        Assert.Empty(_temp.AllFiles());
        Assert.False(File.Exists("/etc/x"));
        Assert.True(log.HasError("refused"));
    }

    /// <summary>
    /// The second row is exactly 32 characters long (18 for the six climbs, 14 for the rest), so a
    /// length check alone would let it through; the digits have to be checked too.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../../../../../../etc/passwd0000")]
    [InlineData("not-a-hash")]
    public void A_hash_that_is_not_32_hex_digits_is_refused(string hash)
    {
        using var log = new LogCapture();

        Assert.Equal(CacheStoreResult.InvalidName, _cache.Store("ui", hash, _bytes.Length, _bytes));
        Assert.Empty(_temp.AllFiles());
        Assert.True(log.HasError("ui", "hash"));
    }

    [Fact]
    public void A_cached_file_damaged_on_disk_is_logged_removed_and_not_loaded()
    {
        using var log = new LogCapture();
        _cache.Store("ui", _hash, _bytes.Length, _bytes);
        var path = _cache.GetCachedPath("ui", _hash)!;
        // Cutting 10 bytes off changes the hash while the file name still promises the old one.
        // The path was taken beforehand because the file is gone after Load.
        File.WriteAllBytes(path, _bytes[..^10]);

        Assert.Null(_cache.Load("ui", _hash));

        Assert.False(File.Exists(path));
        Assert.True(log.HasError(path, _hash));
    }

    /// <summary>
    /// The bytes match their hash, so hashing cannot reveal the mix-up. Load has to compare the
    /// name inside the bundle with the one asked for, and the error quotes both.
    /// </summary>
    [Fact]
    public void A_cached_bundle_that_calls_itself_otherwise_is_not_loaded()
    {
        using var log = new LogCapture();
        var other = TestBundles.Make("table");
        var hash = BundleHash.Compute(other);
        _cache.Store("ui", hash, other.Length, other);

        Assert.Null(_cache.Load("ui", hash));
        Assert.True(log.HasError("\"table\"", "\"ui\""));
    }

    [Fact]
    public async Task Loading_in_the_background_gives_the_same_bundle()
    {
        _cache.Store("ui", _hash, _bytes.Length, _bytes);

        var bundle = await _cache.LoadAsync("ui", _hash);

        Assert.Equal(_hash, bundle!.Hash);
    }

    [Fact]
    public void Stale_versions_go_and_prune_keeps_only_the_listed_versions()
    {
        var v1 = TestBundles.Make("ui", "one");
        var v2 = TestBundles.Make("ui", "two");
        var table = TestBundles.Make("table");
        var shader = TestBundles.Make("shader");
        string h1 = BundleHash.Compute(v1), h2 = BundleHash.Compute(v2), ht = BundleHash.Compute(table), hs = BundleHash.Compute(shader);
        // Sizes are passed as -1, so these stores rely on the hash alone.
        _cache.Store("ui", h1, -1, v1);
        _cache.Store("ui", h2, -1, v2);
        _cache.Store("table", ht, -1, table);
        _cache.Store("shader", hs, -1, shader);

        // Of the two ui versions, the one that is not h2 goes, hence a count of 1.
        Assert.Equal(1, _cache.RemoveStaleVersions("ui", h2));
        Assert.False(_cache.Contains("ui", h1));
        Assert.True(_cache.Contains("ui", h2));

        // Puts h1 back so that both ui versions exist again and Prune has to choose. It is told to
        // keep h1, the one removed a moment ago.
        _cache.Store("ui", h1, -1, v1);
        Directory.CreateDirectory(_temp.Combine("bundles", ".incoming"));
        File.WriteAllBytes(_temp.Combine("bundles", ".incoming", "left-over.part"), [1]);
        // Bytes kept from broken-off downloads: of a listed version (resumed later), of another version, of an unlisted bundle.
        File.WriteAllBytes(_temp.Combine("bundles", ".incoming", $"table.{ht}.part"), [1]);
        File.WriteAllBytes(_temp.Combine("bundles", ".incoming", $"ui.{h2}.part"), [1]);
        File.WriteAllBytes(_temp.Combine("bundles", ".incoming", $"shader.{hs}.part"), [1]);
        var removed = _cache.Prune(new Dictionary<string, string> { ["ui"] = h1, ["table"] = ht });

        // The count covers bundles: ui at h2 and the unlisted shader. The three deleted .part
        // files are not in it, and the partial download of the listed table version stays with its
        // single byte.
        Assert.Equal(2, removed);
        Assert.Equal([$"bundles/.incoming/table.{ht}.part", $"bundles/table/{ht}.bundle", $"bundles/ui/{h1}.bundle"], _temp.AllFiles());
        Assert.Equal(1, _cache.PartialLength("table", ht));
    }

    /// <summary>
    /// Calls back at once on the reporting thread. The library's Progress&lt;T&gt; posts its
    /// callbacks, so the last value might arrive after the assertion has read it.
    /// </summary>
    private sealed class SyncProgress(Action<long> report) : IProgress<long>
    {
        public void Report(long value) => report(value);
    }
}
