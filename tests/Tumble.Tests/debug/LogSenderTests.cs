/*
 * Follows log messages from Debug2 and the debug console over HTTP to the server's log file, which
 * the tests read back as tab-separated lines, and checks the indexes that number them. Each test
 * has its own world and server, and the game's token setting is made to match the token given to
 * the inbox. Sending is asynchronous, so frames are run until the file or the status shows the
 * result.
 */
using Pebble;
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tests.debug;

/// <summary>The log senders against the real development server on a loopback port.</summary>
[Collection("Static")]
public sealed class LogSenderTests : IAsyncLifetime
{
    private ConsoleWorld m_World = null!;
    private RunningResServer m_Server = null!;

    private string LogFile => Path.Combine(m_Server.Inbox.LogFolder, ServerLogUtil.AppId + ".log");

    public async Task InitializeAsync()
    {
        m_World = new ConsoleWorld();
        var root = Path.Combine(m_World.World.Root, "srv");
        Directory.CreateDirectory(root);
        m_Server = await ResServer.StartAsync(root, inbox: new Inbox(Path.Combine(m_World.World.Root, "inbox"), "token-of-this-test"));
        Settings.SetString(WebRequestUtil.ClearanceSettingKey, "token-of-this-test");
        Settings.SetString(DebugSettings.LogHostKey, m_Server.Address.GetLeftPart(UriPartial.Authority));
    }

    public async Task DisposeAsync()
    {
        await m_Server.DisposeAsync();
        m_World.Dispose();
    }

    /// <summary>
    /// A missing file counts as no lines, so a wait can poll this before the first message arrives.
    /// </summary>
    private string[] ServerLines() => File.Exists(LogFile) ? File.ReadAllLines(LogFile) : [];

    [Fact]
    public void The_first_index_of_a_run_is_the_seconds_since_1970_on_the_local_clock_and_each_later_one_adds_one()
    {
        // Two seconds either way allow for time passing between this reading and the moment the
        // counter took its start.
        var expected = (long)(DateTime.Now - new DateTime(1970, 1, 1)).TotalSeconds;
        var first = LogIndexes.Current.NextServer();
        Assert.InRange(first, expected - 2, expected + 2);
        Assert.Equal(first + 1, LogIndexes.Current.NextServer());
        // The two senders count apart.
        Assert.InRange(LogIndexes.Current.NextDebug2(), expected - 2, expected + 2);
    }

    [Fact]
    public void A_line_sent_with_the_token_arrives_in_the_servers_log_file_with_its_tag_and_index()
    {
        Debug2.LogServer("第一行 & more", "Tester");
        Debug2.LogServer("second");
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => ServerLines().Length == 2), "the lines did not arrive");

        // Fields 1, 2 and 3 are tag, index and message. Sorting by index restores the sending
        // order, as two requests may arrive in either order.
        var lines = ServerLines().Select(l => l.Split('\t')).OrderBy(f => long.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.Equal(["Tester(" + Application.Version + ")", "第一行 & more"], [lines[0][1], lines[0][3]]);
        Assert.Equal("Handheld(" + Application.Version + ")", lines[1][1]);
        Assert.Equal(long.Parse(lines[0][2], System.Globalization.CultureInfo.InvariantCulture) + 1, long.Parse(lines[1][2], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void With_the_server_switch_on_the_console_sends_each_message_and_a_refused_send_is_not_logged_and_sent_again()
    {
        Settings.SetInt(DebugSettings.ServerLogKey, 1);
        // The console is destroyed and built anew so that it comes up with the switch already set;
        // m_OutServer confirms that it took the setting.
        EngineObject.DestroyImmediate(m_World.Console.GameObject);
        var console = UiRoot.AddWindow(m_World.Root.Transform, GameUiRoot.ConsoleLayout)!.GetComponent<PebbleDebugCanvas>()!;
        Assert.True(console.m_OutServer);
        console.LogWarn("to the server");
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => ServerLines().Length == 1), "the line did not arrive");
        Assert.EndsWith("to the server", ServerLines()[0], StringComparison.Ordinal);

        Settings.SetString(WebRequestUtil.ClearanceSettingKey, "not-the-token");
        // The refused message itself adds one entry. An entry about the failed send would make it
        // before + 2, and with the switch on that entry could be sent and fail in turn.
        var before = console.m_LogPanel!.m_AllLogs.Count;
        console.LogInfo("refused");
        RealTimeFrames.RunUntil(m_World.Host, () => false, 1.0);
        Assert.Single(ServerLines());
        Assert.Equal(before + 1, console.m_LogPanel.m_AllLogs.Count);
    }

    [Fact]
    public void A_request_without_the_token_is_refused_by_the_server()
    {
        long status = -1;
        var url = m_Server.Address.GetLeftPart(UriPartial.Authority) + Debug2.ServerPath + "?log=x&app_id=Tumble&tag=t&type=1&idx=1";
        // Passing an empty header dictionary sends the request without the token, although the
        // setting still holds the right one.
        WebRequestUtil.Request(url, WebRequestUtil.ReqMethod.GET, (s, _, _) => status = s, header: new Dictionary<string, string>());
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => status >= 0), "no answer");
        Assert.Equal(401, status);
        Assert.Empty(ServerLines());
    }
}
