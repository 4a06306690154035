/*
 * Each test gets a fresh server folder and cache, with version 1 published. BreakOff leaves a
 * partial file behind, the test then changes one thing (the server's settings, the published file
 * or the kept bytes), and a second fetch shows the effect. Results are read in three places: the
 * request's error, the server's list of answers and the cache's partial length. Because the server
 * records status and byte count, the tests can tell a resumed transfer from a full one.
 */
using System.Net;
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>
/// A bundle download that breaks off half-way, fetched again from the real server on a loopback port: with range
/// support only the missing bytes travel; without it, or for another version, the file starts over; either way
/// only bytes that pass the size and hash check reach the cache.
/// </summary>
[Collection("Static")]
public sealed class BundleResumeTests : IAsyncLifetime
{
    private const string Name = "ui";
    private readonly TempFolder _temp = new();
    private RunningResServer _server = null!;
    private BundleCache _cache = null!;
    private byte[] _v1 = [];
    private byte[] _v2 = [];

    /// <summary>
    /// Folder and Url name the same place, once on disk and once over HTTP, so they must be changed
    /// together.
    /// </summary>
    private string Folder => Path.Combine(_server.Root, "1.0.0", "Android");
    private string Url => _server.ResServerUrl + "/1.0.0/Android/" + Name;

    public async Task InitializeAsync()
    {
        _v1 = MakeBundle(1);
        _v2 = MakeBundle(2);
        Directory.CreateDirectory(_temp.Combine("srv", "1.0.0", "Android"));
        _server = await ResServer.StartAsync(_temp.Combine("srv"), 0);
        File.WriteAllBytes(Path.Combine(Folder, Name), _v1);
        _cache = new BundleCache(_temp.Combine("cache"));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _temp.Dispose();
    }

    /// <summary>A bundle of about 400 KB that does not compress, so the cut lands well inside it.</summary>
    private static byte[] MakeBundle(int seed)
    {
        var noise = new byte[400_000];
        // A fixed seed gives the same noise in each run, and different seeds give the two versions
        // different hashes.
        new Random(seed).NextBytes(noise);
        var writer = new BundleWriter(Name);
        writer.AddAsset("noise.bytes", noise);
        return writer.ToBytes()!;
    }

    /// <summary>
    /// Hash and length come from the version passed in, not from what is published. A test that
    /// wants success must first write that version to Folder.
    /// </summary>
    private BundleWebRequest FetchFromServer(byte[] version) =>
        BundleWebRequest.Start(Url, Name, BundleHash.Compute(version), version.Length, _cache, null, 5);

    private static async Task<BundleWebRequest> Done(BundleWebRequest request)
    {
        // Polls against a deadline of 20 seconds, so a fetch that hangs fails the test instead of
        // blocking the run.
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!request.IsDone)
        {
            Assert.True(DateTime.UtcNow < until, "the fetch did not end");
            await Task.Delay(10);
        }
        return request;
    }

    /// <summary>Runs a fetch that the server cuts half-way, and returns the bytes kept for a resume.</summary>
    private async Task<long> BreakOff(byte[] version)
    {
        // The fault is set just for this fetch and cleared afterwards, so the next one meets a
        // working server.
        _server.Faults.Set(FaultKind.Cut, Name);
        using var broken = await Done(FetchFromServer(version));
        Assert.NotNull(broken.Error);
        _server.Faults.Clear();
        Assert.False(_cache.Contains(Name, BundleHash.Compute(version)));
        // The partial length is looked up by name and hash, so bytes kept for one version are not
        // counted for another.
        return _cache.PartialLength(Name, BundleHash.Compute(version));
    }

    public static TheoryData<string, bool, int> Servers() => new()
    {
        { "ranges answered: only the missing bytes", false, (int)HttpStatusCode.PartialContent },
        { "ranges ignored: the whole file again", true, (int)HttpStatusCode.OK },
    };

    [Theory]
    [MemberData(nameof(Servers))]
    public async Task A_broken_off_download_completes_on_the_next_fetch(string label, bool ignoreRanges, int status)
    {
        var kept = await BreakOff(_v1);
        // At least one byte must be kept and at least one missing; otherwise the second fetch
        // would have nothing to resume.
        Assert.InRange(kept, 1, _v1.Length - 1);
        // Set after BreakOff, so it applies to the second fetch.
        _server.Faults.IgnoreRanges = ignoreRanges;

        using var again = await Done(FetchFromServer(_v1));

        Assert.True(again.Error is null, label + ": " + again.Error);
        Assert.Equal(BundleSource.Network, again.Source);
        Assert.Equal(Name, again.Bundle!.Name);
        Assert.Equal(_v1, File.ReadAllBytes(_cache.GetCachedPath(Name, BundleHash.Compute(_v1))!));
        // The list also holds the answer that was cut, so the second fetch is the last entry.
        var last = _server.Answers[^1];
        Assert.Equal(status, last.Status);
        // If 200,000 bytes were kept, a 206 answer carries the length minus 200,000, and a 200
        // answer carries the whole length.
        Assert.Equal(ignoreRanges ? _v1.Length : _v1.Length - kept, last.Bytes);
        Assert.Equal(0, _cache.PartialLength(Name, BundleHash.Compute(_v1)));
    }

    [Fact]
    public async Task Bytes_kept_for_another_version_are_dropped_and_the_new_one_starts_from_zero()
    {
        Assert.True(await BreakOff(_v1) > 0);
        // Replaces the published file under the same name, so only the hash tells the new version
        // from the kept bytes.
        File.WriteAllBytes(Path.Combine(Folder, Name), _v2);

        using var next = await Done(FetchFromServer(_v2));

        Assert.Null(next.Error);
        // Status 200 with the full length shows that no range of the old bytes was used.
        Assert.Equal(new ServedFile(Name, 200, _v2.Length), _server.Answers[^1]);
        Assert.Equal(0, _cache.PartialLength(Name, BundleHash.Compute(_v1)));
        Assert.True(_cache.Contains(Name, BundleHash.Compute(_v2)));
    }

    [Fact]
    public async Task Kept_bytes_that_were_damaged_fail_the_hash_check_and_the_next_fetch_starts_over()
    {
        var kept = await BreakOff(_v1);
        // Single also checks that the broken fetch left exactly one work file.
        var work = Directory.GetFiles(Path.Combine(_cache.Root, ".incoming")).Single();
        var bytes = File.ReadAllBytes(work);
        // Flips the bits of one byte in the middle of the kept part. The length stays right, so
        // the size check passes and only the hash can reveal the damage.
        bytes[kept / 2] ^= 0xFF;
        File.WriteAllBytes(work, bytes);

        using var resumed = await Done(FetchFromServer(_v1));
        Assert.Contains("hash", resumed.Error, StringComparison.Ordinal);
        Assert.False(_cache.Contains(Name, BundleHash.Compute(_v1)));
        // The damaged bytes must be gone as well, or the next fetch would resume from them and
        // fail again.
        Assert.Equal(0, _cache.PartialLength(Name, BundleHash.Compute(_v1)));

        using var fresh = await Done(FetchFromServer(_v1));
        Assert.Null(fresh.Error);
        Assert.Equal(new ServedFile(Name, 200, _v1.Length), _server.Answers[^1]);
    }

    [Fact]
    public async Task A_server_that_stays_unreachable_keeps_the_bytes_for_later()
    {
        var kept = await BreakOff(_v1);
        _server.Faults.Set(FaultKind.Error500, Name);

        using var failed = await Done(FetchFromServer(_v1));

        Assert.Contains("500", failed.Error, StringComparison.Ordinal);
        // A 500 answer says nothing about the kept bytes, so their number must be unchanged, ready
        // for a later resume.
        Assert.Equal(kept, _cache.PartialLength(Name, BundleHash.Compute(_v1)));
    }
}
