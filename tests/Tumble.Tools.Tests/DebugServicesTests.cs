/*
 * Sends real HTTP requests to a ResServer with an Inbox attached, and checks both the status code
 * and what ends up in the inbox folders. InitializeAsync starts the server on port 0, so the
 * system picks a free port and the tests take the address from _server. Send and LogQuery default
 * to values the server accepts, so a test changes only the part it is about. The refusal tests
 * also check that no file was left behind.
 */
using System.Net;
using System.Text;
using Tumble.Server;
using Xunit;

namespace Tumble.Tools.Tests;

/// <summary>The log and record upload services of the development server, on a loopback port.</summary>
public sealed class DebugServicesTests : IAsyncLifetime
{
    private readonly TempFolder _temp = new();
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body runs.
    /// </summary>
    private RunningResServer _server = null!;

    private Inbox Inbox => _server.Inbox;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(_temp.Combine("srv"));
        // The inbox is a sibling of the served root, not a folder inside it. Its token must equal
        // the default one in Send.
        _server = await ResServer.StartAsync(_temp.Combine("srv"), 0, inbox: new Inbox(_temp.Combine("inbox"), "tok-123"));
    }

    public async Task DisposeAsync()
    {
        // The server stops before the temp folder goes, because its root and inbox lie in that
        // folder.
        await _server.DisposeAsync();
        _http.Dispose();
        _temp.Dispose();
    }

    /// <summary>
    /// A null token leaves the header out altogether, while an empty one sends the header without a
    /// value. Both must be refused.
    /// </summary>
    private Task<HttpResponseMessage> Send(HttpMethod method, string pathAndQuery, string? token = "tok-123", byte[]? body = null)
    {
        var req = new HttpRequestMessage(method, new Uri(_server.Address, pathAndQuery));
        if (token is not null) req.Headers.TryAddWithoutValidation(Inbox.ClearanceHeader, token);
        if (body is not null) req.Content = new ByteArrayContent(body);
        return _http.SendAsync(req);
    }

    /// <summary>
    /// The text values are escaped so that a line break or a slash survives the query. The index
    /// goes in as given.
    /// </summary>
    private static string LogQuery(string log, string app = "Tumble", string tag = "1.0", string idx = "1766000000") =>
        LogReceiver.Path + "?log=" + Uri.EscapeDataString(log) + "&app_id=" + Uri.EscapeDataString(app) + "&tag=" + Uri.EscapeDataString(tag) + "&type=1&idx=" + idx;

    [Fact]
    public async Task A_log_line_with_the_token_is_appended_with_its_time_tag_and_index_and_stays_one_line()
    {
        // One second of slack on both sides allows for a logged time that is coarser than the
        // clock.
        var before = DateTimeOffset.UtcNow.AddSeconds(-1);
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, LogQuery("ERR:第一行\n第二行", tag: "Handheld(1.0)"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Get, LogQuery(new string('x', 5000), idx: "1766000001"))).StatusCode);

        var lines = File.ReadAllLines(Path.Combine(Inbox.LogFolder, "Tumble.log"));
        Assert.Equal(2, lines.Length);
        var first = lines[0].Split('\t');
        Assert.InRange(DateTimeOffset.Parse(first[0], System.Globalization.CultureInfo.InvariantCulture), before, DateTimeOffset.UtcNow.AddSeconds(1));
        // The real line break is stored as a backslash and an n, so the entry stays one line. Tabs
        // part it into time, tag, index and text.
        Assert.Equal(["Handheld(1.0)", "1766000000", "ERR:第一行\\n第二行"], first[1..]);
        var second = lines[1].Split('\t');
        Assert.Equal("1766000001", second[2]);
        // The marker counts what was cut: of 5000 characters 1000 are dropped, which leaves 4000.
        Assert.StartsWith(new string('x', LogReceiver.MaxLogChars) + "…(+1000)", second[3], StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("wrong")]
    public async Task Both_services_refuse_a_request_without_the_right_token(string? token)
    {
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Get, LogQuery("hello"), token)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Send(HttpMethod.Post, SaveReceiver.Path, token, "{}"u8.ToArray())).StatusCode);
        // The folder may be missing or empty; either way nothing was kept.
        Assert.False(Directory.Exists(Inbox.LogFolder) && Directory.EnumerateFiles(Inbox.LogFolder).Any());
        Assert.False(Directory.Exists(Inbox.SaveFolder) && Directory.EnumerateFiles(Inbox.SaveFolder).Any());
    }

    [Theory]
    [InlineData("../evil", "1")]
    [InlineData(".hidden", "1")]
    [InlineData("a/b", "1")]
    [InlineData("Tumble", "not-a-number")]
    public async Task A_log_line_for_a_name_that_is_not_a_plain_file_name_or_without_an_index_is_refused(string app, string idx)
    {
        Assert.Equal(HttpStatusCode.BadRequest, (await Send(HttpMethod.Get, LogQuery("x", app: app, idx: idx))).StatusCode);
        Assert.False(Directory.Exists(Inbox.LogFolder) && Directory.EnumerateFiles(Inbox.LogFolder, "*", SearchOption.AllDirectories).Any());
        // The search above covers LogFolder alone, so a file written further up is looked for
        // separately.
        Assert.False(File.Exists(Path.Combine(_temp.Path, "evil.log")));
    }

    [Fact]
    public async Task Each_upload_is_kept_exactly_as_sent_in_a_numbered_file_named_with_its_tag_and_device()
    {
        // The record is not valid text (it holds 0xFF), so it travels as hex inside the JSON.
        var record = new byte[] { 0x08, 0x05, 0x10, 0xFF, 0x01 };
        var body = Encoding.UTF8.GetBytes("{\"msg\":\"" + Convert.ToHexString(record) + "\",\"tag\":\"关卡 5/测试\",\"device\":\"NULL\"}");
        var first = await Send(HttpMethod.Post, SaveReceiver.Path, body: body);
        Assert.Equal(HttpStatusCode.OK, first.StatusCode);
        Assert.Equal("{\"id\":1}", await first.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, (await Send(HttpMethod.Post, SaveReceiver.Path, body: "{\"msg\":\"\",\"tag\":\"b\",\"device\":\"pc\"}"u8.ToArray())).StatusCode);

        var files = Directory.GetFiles(Inbox.SaveFolder).Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        // Characters unfit for a file name become underscores one by one: two ideographs and a
        // space give three, then "5", then the slash and two more ideographs give three. The .save
        // file holds the decoded msg, so the second upload, whose msg is empty, has only its
        // .json.
        Assert.Equal(["000001-___5___-NULL.json", "000001-___5___-NULL.save", "000002-b-pc.json"], files);
        Assert.Equal(body, File.ReadAllBytes(Path.Combine(Inbox.SaveFolder, files[0])));
        Assert.Equal(record, File.ReadAllBytes(Path.Combine(Inbox.SaveFolder, files[1])));
    }

    /// <summary>
    /// The cases are JSON cut short, valid JSON that is an array, and an empty body.
    /// </summary>
    [Theory]
    [InlineData("{\"tag\":", HttpStatusCode.BadRequest)]
    [InlineData("[1,2]", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    public async Task An_upload_that_is_not_a_JSON_object_is_refused_and_nothing_is_kept(string body, HttpStatusCode expected)
    {
        Assert.Equal(expected, (await Send(HttpMethod.Post, SaveReceiver.Path, body: Encoding.UTF8.GetBytes(body))).StatusCode);
        Assert.False(Directory.Exists(Inbox.SaveFolder) && Directory.EnumerateFiles(Inbox.SaveFolder).Any());
    }

    [Fact]
    public async Task An_upload_over_the_size_limit_is_refused()
    {
        // The msg value alone fills the limit and the JSON around it adds 10 bytes. The body is
        // well formed, so its size is the only ground for refusal.
        var big = Encoding.UTF8.GetBytes("{\"msg\":\"" + new string('A', SaveReceiver.MaxBodyBytes) + "\"}");
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Send(HttpMethod.Post, SaveReceiver.Path, body: big)).StatusCode);
        Assert.False(Directory.Exists(Inbox.SaveFolder) && Directory.EnumerateFiles(Inbox.SaveFolder).Any());
    }
}
