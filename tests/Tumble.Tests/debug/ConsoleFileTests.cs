/*
 * Checks the log file written by the overlay console, PebbleDebugGUI, which is added to a
 * ConsoleWorld and switched on through Set. The first frame removes the previous run's file, so
 * each test steps once before it logs, then steps again and reads the file or the console's state.
 */
using Pebble;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.debug;

[Collection("Static")]
public class ConsoleFileTests
{
    [Fact]
    public void The_file_output_starts_a_fresh_own_file_and_appends_each_message_as_utf8_lines()
    {
        // Disposed in the finally block, so the world goes away even when an assertion fails.
        var w = new ConsoleWorld();
        try
        {
            File.WriteAllText(PebbleDebugCanvas.OwnLogFilePath, "last run\n");
            var gui = new GameObject("Overlay").AddComponent<PebbleDebugGUI>();
            gui.Set(false, true, true, false, false);
            w.Host.Step(); // the first frame deletes the old file
            gui.LogInfo("第一条");
            gui.LogWarn(42);
            w.Host.Step();

            var text = File.ReadAllText(PebbleDebugCanvas.OwnLogFilePath);
            Assert.DoesNotContain("last run", text, StringComparison.Ordinal);
            // Carriage returns are removed first, so the comparison holds for either line ending.
            Assert.Contains(" ->\n第一条", text.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
            Assert.Contains("->\n42", text.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        }
        finally { w.Dispose(); }
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_said_once_and_the_file_output_goes_off()
    {
        using var w = new ConsoleWorld();
        w.World.ExpectError("could not be written");
        var gui = new GameObject("Overlay").AddComponent<PebbleDebugGUI>();
        gui.Set(false, true, true, false, false);
        w.Host.Step();
        // Made only after the first step, whose deletion of the old file is then already done. A
        // folder at this path makes each write fail.
        Directory.CreateDirectory(PebbleDebugCanvas.OwnLogFilePath); // a folder where the file should be
        for (int i = 0; i < 5; i++)
        {
            gui.LogInfo("line " + i);
            w.Host.Step();
        }
        Assert.False(gui.m_OutFile);
        // Five messages, one error: the first failure turns the file output off, so later messages
        // try no write, yet all five stay in the list.
        Assert.Single(w.World.Errors, e => e.Contains("could not be written", StringComparison.Ordinal));
        Assert.Equal(5, gui.m_listMsgList.Count);
    }
}
