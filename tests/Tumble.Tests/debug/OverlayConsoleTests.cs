/*
 * Tests the on-screen debug overlay by calling its log methods directly and reading its message
 * list, counters and setting buttons. Make returns an overlay that is already set to work; the
 * device test builds its own, because it looks at the state before Set is called.
 */
using Pebble;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.debug;

[Collection("Static")]
public class OverlayConsoleTests
{
    /// <summary>
    /// The last argument is onlyUseInEditor; with it false the overlay accepts messages in this
    /// headless run, which the device test shows it does not do before Set.
    /// </summary>
    private static PebbleDebugGUI Make(HeadlessHost host)
    {
        var gui = new GameObject("Overlay").AddComponent<PebbleDebugGUI>();
        gui.Set(false, true, false, false, false);
        host.Step();
        return gui;
    }

    [Fact]
    public void Dropping_by_time_keeps_the_newest_three_hundred_of_any_kind()
    {
        var host = new HeadlessHost();
        var gui = Make(host);
        gui.LogWarn("w0");
        for (int i = 1; i <= 300; i++) gui.LogInfo("i" + i);
        // 301 messages went in, so the oldest, w0, was dropped although it was the only warning,
        // and the warning counter fell back to 0.
        Assert.Equal(300, gui.m_listMsgList.Count);
        Assert.EndsWith("i1", gui.m_listMsgList[0].m_strMessage, StringComparison.Ordinal);
        Assert.Equal((300, 0), (gui.m_CntInfo, gui.m_CntWarning));
    }

    [Fact]
    public void Without_dropping_by_time_each_kind_keeps_its_newest_hundred_and_leaves_the_others_alone()
    {
        var host = new HeadlessHost();
        var gui = Make(host);
        gui.m_LogDeleteByTime = false;
        gui.LogWarn("w0");
        for (int i = 1; i <= 101; i++) gui.LogInfo("i" + i);
        // Of 101 infos only i1 goes, which leaves 100 infos plus the warning, still first in the
        // list.
        Assert.Equal(101, gui.m_listMsgList.Count);
        Assert.EndsWith("w0", gui.m_listMsgList[0].m_strMessage, StringComparison.Ordinal);
        Assert.EndsWith("i2", gui.m_listMsgList[1].m_strMessage, StringComparison.Ordinal);
        Assert.Equal((100, 1), (gui.m_CntInfo, gui.m_CntWarning));
    }

    [Fact]
    public void On_a_device_the_overlay_takes_nothing_and_no_actions_until_it_is_set_to_work()
    {
        var host = new HeadlessHost();
        var gui = new GameObject("Overlay").AddComponent<PebbleDebugGUI>();
        gui.m_OutScreen = true;
        gui.LogError("ignored");
        gui.AddAction(new ExtenActionConfig { name = "Extra" });
        Assert.Empty(gui.m_listMsgList);
        Assert.DoesNotContain(gui.CtrAction, a => a.name == "Extra");

        gui.Set(false, true, false, false, onlyUseInEditor: false);
        gui.LogError("taken");
        // The name ReceiveMsg is already taken by a default button, so the colour goes to that
        // one; a second entry would make Single throw.
        gui.AddAction(new ExtenActionConfig { name = "ReceiveMsg", color = Color.Blue });
        Assert.Single(gui.m_listMsgList);
        Assert.Equal(Color.Blue, gui.CtrAction.Single(a => a.name == "ReceiveMsg").color);
        host.Step();
    }

    [Fact]
    public void A_message_reads_tag_time_and_body_and_records_are_printed_safely_even_when_they_contain_themselves()
    {
        var host = new HeadlessHost();
        var gui = Make(host);
        var loop = new Node { name = "a" };
        // A node that points to itself would send a plain recursive printer round for ever; the
        // Cycle marker must appear instead.
        loop.next = loop;
        gui.LogInfo(loop, Enum_LogTag.Tag1);
        var text = gui.m_listMsgList.Single().m_strMessage;
        Assert.Matches(@"^Tag1 \d\d:\d\d:\d\d ->\n\{", text);
        Assert.Contains("\"name\": \"a\"", text, StringComparison.Ordinal);
        Assert.Contains(ObjectDump.Cycle, text, StringComparison.Ordinal);
        Assert.Equal("null", gui.HandleInfo(null));
        Assert.Equal("1.5", gui.HandleInfo(1.5));
    }

    public sealed class Node
    {
        public string name = "";
        public Node? next;
    }

    [Fact]
    public void The_default_setting_buttons_toggle_their_switch_and_turn_green_when_on()
    {
        var host = new HeadlessHost();
        var gui = Make(host);
        Assert.Equal(["ReceiveMsg", "ToBottom", "DeleteByTime", "Info", "Warn", "Error"], gui.CtrAction.Select(a => a.name));
        var toBottom = gui.CtrAction.Single(a => a.name == "ToBottom");
        Assert.Equal(Color.White, toBottom.color);
        // The action is handed its own button, so it can recolour it to match the new state of the
        // switch.
        toBottom.action!(toBottom);
        Assert.True(gui.m_ShowNewer);
        Assert.Equal(Color.Green, toBottom.color);
    }
}
