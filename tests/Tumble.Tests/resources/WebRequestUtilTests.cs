/*
 * Sends real requests through WebRequestUtil to a loopback EchoServer and checks what the callback
 * receives and what the server saw. Each test starts its request, runs host frames until the
 * answers are in or a limit in seconds passes, and then asserts. xUnit builds a new instance per
 * test, so the world, the server and the answer list start fresh each time.
 */
using Tumble.Engine;
using Xunit;
using ReqMethod = Tumble.WebRequestUtil.ReqMethod;

namespace Tumble.Tests.resources;

[Collection("Static")]
public sealed class WebRequestUtilTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly EchoServer m_Server = new();
    private readonly List<(long Status, string? Body, string? Error)> m_Answers = [];

    public void Dispose()
    {
        // The refused-connection test has already disposed the server by now; the second call
        // returns early.
        m_Server.Dispose();
        m_World.Dispose();
    }

    /// <summary>
    /// Each callback adds an entry, so a request that answers twice shows up as a second element.
    /// That is why the timing tests compare the whole list.
    /// </summary>
    private void Answer(long status, string? body, string? error) => m_Answers.Add((status, body, error));

    /// <summary>
    /// The condition is never true, so the frames run for the whole period.
    /// </summary>
    private void RunFor(double seconds) => RealTimeFrames.RunUntil(m_World.Host, () => false, seconds);

    [Fact]
    public void A_self_timed_request_answered_in_time_calls_back_once_and_its_timer_never_fires()
    {
        WebRequestUtil.Request(m_Server.Url, ReqMethod.NORAML, Answer, "", 1, true, null);

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 5));
        // The wait runs past the request's limit of 1 second, so a timer left alive would add a
        // time-out answer before the list is compared.
        RunFor(1.3);

        Assert.Equal([(200L, "hello", (string?)null)], m_Answers);
    }

    [Fact]
    public void A_self_timed_request_to_a_silent_server_answers_time_out_once_after_its_time()
    {
        // The server replies after 3 seconds, well past the 1 second limit, so only the request's
        // own timer can answer first.
        m_Server.Delay = TimeSpan.FromSeconds(3);
        var start = Time.TimeSinceStart;

        WebRequestUtil.Request(m_Server.Url, ReqMethod.NORAML, Answer, "", 1, true, null);
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 5));
        var waited = Time.TimeSinceStart - start;
        // Leaves room for a wrongly repeated time-out. The server's late reply falls outside this
        // window.
        RunFor(0.5);

        Assert.Equal([(0L, "", WebRequestUtil.TimeOut)], m_Answers);
        // Not before the limit of 1 second, with half a second of slack for frames and scheduling.
        Assert.InRange(waited, 1, 1.5);
    }

    [Fact]
    public void An_error_status_arrives_as_error_text_with_the_server_status()
    {
        m_Server.Status = 500;

        WebRequestUtil.Request(m_Server.Url, ReqMethod.GET, Answer, null, 5, false, null);

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 5));
        Assert.Equal(500, m_Answers[0].Status);
        // The server still sends "hello" with status 500, but the callback gets null as body and
        // only the error text.
        Assert.Null(m_Answers[0].Body);
        Assert.StartsWith(WebRequestUtil.ErrorPrefix, m_Answers[0].Error, StringComparison.Ordinal);
        Assert.Contains("500", m_Answers[0].Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_connection_arrives_as_error_text_with_status_0()
    {
        var url = m_Server.Url;
        // Closing the listener leaves nothing on that port, so the connection itself fails and
        // there is no HTTP status to report.
        m_Server.Dispose();

        WebRequestUtil.Request(url, ReqMethod.GET, Answer, null, 5, false, null);

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 5));
        Assert.Equal(0, m_Answers[0].Status);
        Assert.StartsWith(WebRequestUtil.ErrorPrefix, m_Answers[0].Error, StringComparison.Ordinal);
    }

    /// <summary>
    /// An empty map is not the same as null: GET with an empty map loses the default headers.
    /// NORAML goes without them in both cases.
    /// </summary>
    public static TheoryData<ReqMethod, bool, bool> HeaderCases() => new()
    {
        // method, with an (empty) header map, carries the default headers
        { ReqMethod.GET, false, true },
        { ReqMethod.POST, false, true },
        { ReqMethod.GET, true, false },
        { ReqMethod.NORAML, false, false },
        { ReqMethod.NORAML, true, false },
    };

    [Theory]
    [MemberData(nameof(HeaderCases))]
    public void Plain_get_and_post_carry_the_json_type_and_the_access_token_unless_headers_are_given(ReqMethod method, bool withMap, bool defaults)
    {
        WebRequestUtil.Request(m_Server.Url, method, Answer, null, 5, false, withMap ? new Dictionary<string, string>() : null);

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 5));
        var seen = Assert.Single(m_Server.Requests);
        // NORAML reaches the server as a GET.
        Assert.Equal(method == ReqMethod.POST ? "POST" : "GET", seen.Method);
        // The lookup result is compared with the expected flag, so the same line checks presence
        // in some rows and absence in others.
        Assert.Equal(defaults, seen.Headers.TryGetValue(WebRequestUtil.ClearanceHeader, out var token));
        Assert.Equal(defaults, seen.Headers.TryGetValue(WebRequestUtil.ContentTypeHeader, out var type) && type == WebRequestUtil.JsonContentType);
        if (defaults) Assert.Equal(WebRequestUtil.DefaultClearance, token);
    }

    [Fact]
    public void The_access_token_is_the_stored_setting_and_given_headers_are_sent()
    {
        Settings.SetString(WebRequestUtil.ClearanceSettingKey, "ANOTHER_TOKEN");
        WebRequestUtil.Request(m_Server.Url, ReqMethod.GET, Answer, null, 5, false, null);
        // Given headers replace the defaults instead of adding to them, so this request must
        // arrive without the access token.
        WebRequestUtil.Request(m_Server.Url, ReqMethod.GET, Answer, null, 5, false, new() { ["X-Tag"] = "7" });

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count == 2, 5));
        // Searches the list instead of indexing it, because the server handles requests in
        // parallel and may record them in either order.
        Assert.Contains(m_Server.Requests, r => r.Headers.GetValueOrDefault(WebRequestUtil.ClearanceHeader) == "ANOTHER_TOKEN");
        Assert.Contains(m_Server.Requests, r => r.Headers.GetValueOrDefault("X-Tag") == "7" && !r.Headers.ContainsKey(WebRequestUtil.ClearanceHeader));
    }

    [Theory]
    [InlineData(null, "")]
    [InlineData("{\"a\":\"é\"}", "{\"a\":\"é\"}")]
    public void A_post_sends_its_data_as_utf8_and_no_body_without_data(string? postData, string received)
    {
        WebRequestUtil.Request(m_Server.Url, ReqMethod.POST, Answer, postData, 5, false, null);

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => m_Answers.Count > 0, 5));
        // "é" takes two bytes in UTF-8, so another encoding would not read back the same. A post
        // without data is recorded with a zero-length body.
        Assert.Equal(received, System.Text.Encoding.UTF8.GetString(Assert.Single(m_Server.Requests).Body));
    }

    [Fact]
    public void A_plain_download_reads_a_package_file_or_reports_why_not()
    {
        var file = Path.Combine(m_World.Root, "ResVer.json");
        File.WriteAllText(file, "{}");
        var answers = new List<(string?, string?)>();

        WebRequestUtil.WWW(file, (t, e) => answers.Add((t, e)));
        // A missing file must still call back, with null text and a non-empty error; otherwise the
        // wait for two answers below would run out.
        WebRequestUtil.WWW(file + ".missing", (t, e) => answers.Add((t, e)));

        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => answers.Count == 2, 5));
        Assert.Contains(("{}", null), answers);
        Assert.Contains(answers, a => a.Item1 is null && !string.IsNullOrEmpty(a.Item2));
    }
}
