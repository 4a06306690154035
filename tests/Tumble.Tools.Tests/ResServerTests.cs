/*
 * Builds a small content tree, starts ResServer on it and fetches over HTTP, with the server
 * healthy or with faults switched on through _server.Faults. InitializeAsync builds two source
 * folders into srv/1.0.0/Android and reads the version file into _versions before the server
 * starts. Tests compare answers with the bytes on disk through FileBytes, or hand them to
 * BundleCache to see what it accepts. Each test has its own instance and so its own server, which
 * keeps a fault set in one test out of the next. One test also runs the server as a separate
 * process.
 */
using System.Diagnostics;
using System.Net;
using System.Text.Json;
using Tumble.Content;
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>A real server on a loopback port, serving content built by the content tool.</summary>
[Collection("Static")]
public sealed class ResServerTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private RunningResServer _server = null!;
    private BundleInfoMgr _versions = null!;

    /// <summary>
    /// The path mirrors the build output below the server root. It ends in a slash so that a file
    /// name can be appended directly.
    /// </summary>
    private string Folder => _server.ResServerUrl + "/1.0.0/Android/";

    public async Task InitializeAsync()
    {
        var content = _temp.Combine("content");
        Directory.CreateDirectory(Path.Combine(content, "ui"));
        Directory.CreateDirectory(Path.Combine(content, "table"));
        File.WriteAllBytes(Path.Combine(content, "ui", "UITip.json"), "{\"text\":\"hello\"}"u8.ToArray());
        File.WriteAllBytes(Path.Combine(content, "ui", "icon.png"), PlaceholderPng.Solid(32, 32, 0x336699FF));
        // The values wrap at 256, giving a repeating 0 to 255 pattern. At 5000 bytes the file is
        // long enough for the ranges that start at 10 and 100.
        File.WriteAllBytes(Path.Combine(content, "table", "c_table_Level.bytes"), Enumerable.Range(0, 5000).Select(i => (byte)i).ToArray());
        var root = _temp.Combine("srv");
        // The build adds the "Android" folder to the output path itself, so the files end up in
        // srv/1.0.0/Android, where Folder points.
        Assert.True(ContentBuilder.Build(new ContentBuilder.Options(content, Path.Combine(root, "1.0.0"), "Android", "1.0.0.2")).Ok);
        _versions = BundleInfoMgr.ReadFile(Path.Combine(root, "1.0.0", "Android", "ResVer.json"), out _, out _)!;
        _server = await ResServer.StartAsync(root, 0);
    }

    public async Task DisposeAsync()
    {
        // The server is stopped before the temp folder that holds its root is disposed.
        await _server.DisposeAsync();
        _http.Dispose();
        _temp.Dispose();
    }

    private byte[] FileBytes(string name) => File.ReadAllBytes(Path.Combine(_server.Root, "1.0.0", "Android", name));

    [Fact]
    public async Task The_version_file_and_the_bundles_are_plain_files_at_their_addresses()
    {
        Assert.Equal(IPAddress.Loopback.ToString(), _server.Address.Host);
        // Port 0 was asked for, so the address must carry the port that was really bound.
        Assert.NotEqual(0, _server.Address.Port);

        var text = await _http.GetStringAsync(Folder + "ResVer.json");
        var mgr = BundleInfoMgr.Parse(text, "server", out var error)!;

        Assert.Null(error);
        // One side was read from disk and the other over HTTP. Comparing the JSON covers every
        // field that is written out.
        Assert.Equal(_versions.ToJson(), mgr.ToJson());
        foreach (var info in mgr.m_InfoList)
            Assert.Equal(FileBytes(info.name), await _http.GetByteArrayAsync(Folder + info.name));
        // Requests are recorded relative to ResServerUrl, without a leading slash.
        Assert.Contains("1.0.0/Android/ResVer.json", _server.Requests);
    }

    /// <summary>
    /// An encoded slash (%2F) keeps the client from folding the ".." away, so the climb reaches the
    /// server. The third path, once decoded, leads up to the temp folder and back to a version file
    /// that exists, so a 404 there shows a refusal and not just a missing file.
    /// </summary>
    [Theory]
    [InlineData("1.0.0/Android/missing")]
    [InlineData("9.9.9/Android/ResVer.json")]
    [InlineData("1.0.0/Android/..%2F..%2F..%2Fsrv%2F1.0.0%2FAndroid%2FResVer.json")]
    [InlineData("1.0.0/..%2FAndroid/ResVer.json")]
    [InlineData("..%2F1.0.0/Android/ResVer.json")]
    public async Task Missing_files_and_climbing_paths_are_not_found(string path)
    {
        var answer = await _http.GetAsync(_server.ResServerUrl + "/" + path);

        Assert.Equal(HttpStatusCode.NotFound, answer.StatusCode);
    }

    [Fact]
    public async Task The_time_service_answers_the_current_utc_time()
    {
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        // The time service sits at the root of the address, not under ResServerUrl.
        using var doc = JsonDocument.Parse(await _http.GetStringAsync(new Uri(_server.Address, "/time")));
        var after = DateTimeOffset.UtcNow.AddSeconds(1);

        var utc = DateTimeOffset.Parse(doc.RootElement.GetProperty("utc").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
        var unix = DateTimeOffset.FromUnixTimeSeconds(doc.RootElement.GetProperty("unix").GetInt64());
        Assert.InRange(utc, before, after);
        // Whole seconds drop the fraction, so this value can lie up to a second before the real
        // time. The lower bound moves back by one more second.
        Assert.InRange(unix, before.AddSeconds(-1), after);
        Assert.EndsWith("Z", doc.RootElement.GetProperty("utc").GetString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Drop_and_cut_end_the_connection_so_the_client_sees_a_network_error()
    {
        // Set returns the plan, so rules can be chained. Each rule names one file, and
        // ResVer.json, which has none, must still arrive whole.
        _server.Faults.Set(FaultKind.Drop, "ui").Set(FaultKind.Cut, "table");

        await Assert.ThrowsAnyAsync<HttpRequestException>(() => _http.GetByteArrayAsync(Folder + "ui"));
        // The exception type is left open for a cut, unlike the drop above, which must surface as
        // an HttpRequestException.
        await Assert.ThrowsAnyAsync<Exception>(() => _http.GetByteArrayAsync(Folder + "table"));
        Assert.Equal(FileBytes("ResVer.json"), await _http.GetByteArrayAsync(Folder + "ResVer.json"));
    }

    [Fact]
    public async Task Answer_500_is_an_error_status()
    {
        // EveryFile takes in the version file, which EveryBundle leaves alone.
        _server.Faults.Set(FaultKind.Error500, FaultPlan.EveryFile);

        var answer = await _http.GetAsync(Folder + "ResVer.json");

        Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
    }

    [Fact]
    public async Task A_stall_outlasts_the_client_time_out()
    {
        // The stall is far longer than the 300 ms the client waits, so the time-out has to come
        // first.
        _server.Faults.StallTime = TimeSpan.FromSeconds(20);
        _server.Faults.Set(FaultKind.Stall, "ResVer.json");
        using var impatient = new HttpClient { Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetStringAsync(Folder + "ResVer.json"));
        Assert.Equal(FileBytes("ui"), await impatient.GetByteArrayAsync(Folder + "ui"));
    }

    /// <summary>
    /// Truncated bytes fail on length. Corrupt ones have the right length, so only the hash gives
    /// them away.
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Truncate, CacheStoreResult.SizeMismatch)]
    [InlineData(FaultKind.Corrupt, CacheStoreResult.HashMismatch)]
    public async Task Truncated_or_wrong_bytes_arrive_as_a_success_and_the_cache_refuses_them(FaultKind kind, CacheStoreResult expected)
    {
        _server.Faults.Set(kind, FaultPlan.EveryBundle);
        var cache = new BundleCache(_temp.Combine("cache"));

        foreach (var info in _versions.m_InfoList)
        {
            // Reading only the headers leaves the body as a live stream, so StoreAsync itself
            // meets the short or altered bytes.
            using var answer = await _http.GetAsync(Folder + info.name, HttpCompletionOption.ResponseHeadersRead);
            Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
            await using var body = await answer.Content.ReadAsStreamAsync();
            Assert.Equal(expected, await cache.StoreAsync(info.name, info.hash, info.size, body));
        }
        // A refused download must leave nothing under the cache root, not even a partly written
        // file.
        Assert.Empty(Directory.GetFiles(cache.Root, "*", SearchOption.AllDirectories));
        // "*" spares the version file.
        Assert.Equal(FileBytes("ResVer.json"), await _http.GetByteArrayAsync(Folder + "ResVer.json"));
    }

    /// <summary>
    /// A negative first byte counts from the end. An end beyond the file is clipped, but a start
    /// beyond it gives 416. Several ranges, a unit other than bytes, or an end before its start are
    /// ignored and answered with the whole file.
    /// </summary>
    public static TheoryData<string, int, int, int> Ranges() => new()
    {
        // header, status, first byte, byte count (-1: to the end; for 416 the count is unused)
        { "bytes=0-9", 206, 0, 10 },
        { "bytes=100-", 206, 100, -1 },
        { "bytes=-5", 206, -5, 5 },
        { "bytes=10-999999", 206, 10, -1 },
        { "bytes=999999-", 416, 0, 0 },
        { "bytes=0-1,5-6", 200, 0, -1 },
        { "items=0-9", 200, 0, -1 },
        { "bytes=9-2", 200, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task A_byte_range_is_answered_with_those_bytes(string header, int status, int from, int count)
    {
        var whole = FileBytes("table");
        using var request = new HttpRequestMessage(HttpMethod.Get, Folder + "table");
        // The header is added without validation because some rows, such as "bytes=9-2", are
        // malformed and must reach the server as written.
        request.Headers.TryAddWithoutValidation("Range", header);

        using var answer = await _http.SendAsync(request);

        Assert.Equal(status, (int)answer.StatusCode);
        if (status == 416)
        {
            // A 416 answer states only the total length, with a star in place of the range.
            Assert.Equal($"bytes */{whole.Length}", answer.Content.Headers.ContentRange!.ToString());
            return;
        }
        // For "bytes=-5" on a file of length L the start is L - 5 and 5 bytes follow. For
        // "bytes=100-" the count of -1 becomes L - 100.
        var start = from < 0 ? whole.Length + from : from;
        var expected = whole.AsSpan(start, count < 0 ? whole.Length - start : count).ToArray();
        Assert.Equal(expected, await answer.Content.ReadAsByteArrayAsync());
        Assert.Contains("bytes", answer.Headers.AcceptRanges);
        // The last position is inclusive, so 10 bytes from 0 read "bytes 0-9/" and then the
        // length.
        if (status == 206)
            Assert.Equal($"bytes {start}-{start + expected.Length - 1}/{whole.Length}", answer.Content.Headers.ContentRange!.ToString());
    }

    [Fact]
    public async Task A_server_told_to_ignore_ranges_sends_the_whole_file()
    {
        // The answer is then a 200 from byte 0, although the request asks for byte 100 onwards. A
        // client can tell only by the status.
        _server.Faults.IgnoreRanges = true;
        using var request = new HttpRequestMessage(HttpMethod.Get, Folder + "table");
        request.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(100, null);

        using var answer = await _http.SendAsync(request);

        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal(FileBytes("table"), await answer.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task A_corrupt_version_file_fails_to_parse()
    {
        _server.Faults.Set(FaultKind.Corrupt, "ResVer.json");
        using var log = new LogCapture();

        var text = await _http.GetStringAsync(Folder + "ResVer.json");

        // Parse returns null and logs an error with the source name it was given, here the
        // address.
        Assert.Null(BundleInfoMgr.Parse(text, Folder + "ResVer.json", out _));
        Assert.True(log.HasError(Folder + "ResVer.json"));
    }

    [Fact]
    public async Task Every_bundle_fetched_from_the_server_enters_the_cache_and_opens()
    {
        var cache = new BundleCache(_temp.Combine("cache"));
        var mgr = BundleInfoMgr.Parse(await _http.GetStringAsync(Folder + "ResVer.json"), "server", out _)!;

        foreach (var info in mgr.m_InfoList)
        {
            await using var body = await _http.GetStreamAsync(Folder + info.name);
            // StoreAsync checks the stream against the hash and size from the downloaded version
            // file. LoadAsync then finds the bundle by name and hash.
            Assert.Equal(CacheStoreResult.Stored, await cache.StoreAsync(info.name, info.hash, info.size, body));
            var bundle = await cache.LoadAsync(info.name, info.hash);
            Assert.Equal(info.name, bundle!.Name);
        }
        _server.Faults.Clear();
    }

    /// <summary>
    /// A rule is a kind and a target parted by a colon. Case does not matter in the kind, and the
    /// target is kept as written. Without a colon the target is "*", but a colon with nothing after
    /// it is refused, as is an unknown kind.
    /// </summary>
    [Theory]
    [InlineData("truncate:ui", FaultKind.Truncate, "ui")]
    [InlineData("drop", FaultKind.Drop, "*")]
    [InlineData("500:all", FaultKind.Error500, "all")]
    [InlineData("STALL:ResVer.json", FaultKind.Stall, "ResVer.json")]
    public void Fault_rules_parse_from_the_command_line(string text, FaultKind kind, string target)
    {
        Assert.True(FaultPlan.TryParseRule(text, out var k, out var t));
        Assert.Equal((kind, target), (k, t));
        Assert.False(FaultPlan.TryParseRule("explode:ui", out _, out _));
        Assert.False(FaultPlan.TryParseRule("drop:", out _, out _));
    }

    [Fact]
    public async Task The_command_line_server_prints_its_address_first_and_serves_with_its_faults()
    {
        // The server's own dll is expected beside the test binaries.
        var dll = Path.Combine(AppContext.BaseDirectory, "Tumble.Server.dll");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["exec", dll, "--root", _server.Root, "--port", "0", "--fault", "500:ui"]) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        try
        {
            // With port 0 this line is the only way to learn the address, so it has to come first.
            // The time limit turns a server that never starts into a failure.
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.Matches(@"^listening http://127\.0\.0\.1:\d+$", first);
            var host = first!["listening ".Length..];

            Assert.Equal(FileBytes("ResVer.json"), await _http.GetByteArrayAsync(host + "/ResServer/1.0.0/Android/ResVer.json"));
            Assert.Equal(HttpStatusCode.InternalServerError, (await _http.GetAsync(host + "/ResServer/1.0.0/Android/ui")).StatusCode);
        }
        finally
        {
            // The server runs until it is killed, so this must happen even when an assertion
            // fails. Waiting for the exit frees its root before the temp folder is disposed.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
    }

    [Fact]
    public async Task A_throttled_bundle_arrives_whole_in_several_writes_and_the_version_file_is_not_slowed()
    {
        var table = _versions.Find("table")!;
        // At twice the bundle's size per second the transfer takes about half a second, long
        // enough to arrive in pieces.
        _server.Faults.ThrottleBytesPerSecond = table.size * 2;

        using var response = await _http.GetAsync(Folder + "table", HttpCompletionOption.ResponseHeadersRead);
        await using var body = await response.Content.ReadAsStreamAsync();
        var reads = 0;
        using var all = new MemoryStream();
        // The buffer holds the whole bundle, so a single read could take everything. More than one
        // read shows that the server sent it in parts.
        var chunk = new byte[table.size];
        int n;
        while ((n = await body.ReadAsync(chunk)) > 0) { all.Write(chunk, 0, n); reads++; }

        Assert.Equal(FileBytes("table"), all.ToArray());
        Assert.True(reads > 1, $"{reads} read(s)");
        Assert.Equal(FileBytes("ResVer.json"), await _http.GetByteArrayAsync(Folder + "ResVer.json"));
    }
}
