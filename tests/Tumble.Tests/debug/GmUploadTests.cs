/*
 * Drives the panel's upload window by taps and checks both ends: the tip shown to the user and the
 * files that reach the server's inbox. Each test has its own game world and server, joined through
 * the save host setting. UploadOnce only starts an upload, so a test must run frames until the tip
 * changes before it reads the inbox. Settings and Game are static, and the shared collection makes
 * xunit run such tests one after another.
 */
using Pebble;
using Tumble.Engine;
using Tumble.Server;
using Xunit;
using static Tumble.Tests.debug.GmTestText;

namespace Tumble.Tests.debug;

/// <summary>The record upload of the maintenance panel against the real development server on a loopback port.</summary>
[Collection("Static")]
public sealed class GmUploadTests : IAsyncLifetime
{
    private GmWorld m_World = null!;
    private RunningResServer m_Server = null!;

    /// <summary>
    /// The world must come first because its root holds the srv and inbox folders; the host setting
    /// comes last because it needs the address of the started server.
    /// </summary>
    public async Task InitializeAsync()
    {
        m_World = new GmWorld();
        var root = Path.Combine(m_World.World.Root, "srv");
        Directory.CreateDirectory(root);
        m_Server = await ResServer.StartAsync(root, inbox: new Inbox(Path.Combine(m_World.World.Root, "inbox")));
        Settings.SetString(DebugSettings.SaveHostKey, m_Server.Address.GetLeftPart(UriPartial.Authority));
    }

    public async Task DisposeAsync()
    {
        // Stopped before the world goes, since its folders lie under the world's root.
        await m_Server.DisposeAsync();
        m_World.Dispose();
    }

    private string[] Received(string ext) =>
        Directory.Exists(m_Server.Inbox.SaveFolder) ? Directory.GetFiles(m_Server.Inbox.SaveFolder, "*" + ext).Order(StringComparer.Ordinal).ToArray() : [];

    private void UploadOnce(string tag)
    {
        const string sub = "Window/Page0/UploadSave/";
        // A window left open by the last upload is closed first; reopening it brings back the
        // Upload button, which a started upload hides.
        if (m_World.Child("Window/Page0/UploadSave").ActiveSelf) m_World.Tap(sub + "Close");
        m_World.Tap("Window/Page0/UploadSaveEnter");
        Assert.True(m_World.Child(sub + "Upload").ActiveSelf);
        m_World.Type(sub + "InputName", tag);
        m_World.Tap(sub + "Upload");
    }

    [Fact]
    public void A_save_uploaded_from_the_panel_arrives_byte_identical_and_the_seventh_upload_of_the_run_is_refused_by_the_client()
    {
        Game.CurGameData.ChapterIndex = 4;
        Game.CurGameData.DoSave("before upload");
        var save = File.ReadAllBytes(Game_Data.saveFileFullPath);
        var panel = m_World.Page.upload!;

        UploadOnce("关卡4");
        Assert.Equal(L(GmUploadPanel.Uploading), panel.Tip);
        Assert.False(m_World.Child("Window/Page0/UploadSave/Upload").ActiveSelf);
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => panel.Tip == L(GmUploadPanel.Done), 10), panel.Tip);
        Assert.Equal(save, File.ReadAllBytes(Received(".save").Single()));
        Assert.Contains("4-NULL.json", Received(".json").Single(), StringComparison.Ordinal);

        // Uploads 2 to 6 bring the run to six.
        for (int i = 2; i <= 6; i++)
        {
            UploadOnce("");
            Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => panel.Tip == L(GmUploadPanel.Done), 10), panel.Tip);
        }
        Assert.Equal(6, Received(".json").Length);
        Assert.EndsWith("-NULL-NULL.json", Received(".json")[5], StringComparison.Ordinal);

        UploadOnce("seventh");
        Assert.Equal(L(GmUploadPanel.TooMany), panel.Tip);
        // The condition is never true, so this gives a stray request half a second to reach the
        // inbox.
        RealTimeFrames.RunUntil(m_World.Host, () => false, 0.5);
        Assert.Equal(6, Received(".json").Length);
        Assert.Equal(L(GmUploadPanel.TooMany), panel.Tip);
    }

    [Fact]
    public void An_upload_the_server_refuses_says_it_failed_and_an_empty_save_host_sends_nothing()
    {
        var panel = m_World.Page.upload!;
        Settings.SetString(WebRequestUtil.ClearanceSettingKey, "wrong token");
        UploadOnce("x");
        Assert.True(RealTimeFrames.RunUntil(m_World.Host, () => panel.Tip.StartsWith(L(GmUploadPanel.Failed), StringComparison.Ordinal), 10), panel.Tip);
        Assert.Empty(Received(".json"));

        Settings.SetString(DebugSettings.SaveHostKey, "");
        UploadOnce("y");
        Assert.Equal(L(GmUploadPanel.NoAddress), panel.Tip);
        // The refused upload made the count 1, and the one without a host left it there.
        Assert.Equal(1, panel.m_Page0_UploadSave_UsedCnt);
    }
}
