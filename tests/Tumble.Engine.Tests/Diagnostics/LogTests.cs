/*
 * Checks how Log hands lines to the listeners of MessageReceived: a throwing listener disturbs
 * nobody, delivery follows the order of subscription, and steady logging allocates nothing. The
 * event is static, so each test detaches its listeners in a finally block; a leftover one would go
 * on hearing lines from later tests.
 */
using Xunit;

namespace Tumble.Engine.Tests.Diagnostics;

[Collection("Static")]
public sealed class LogTests
{
    [Fact]
    public void A_listener_that_throws_neither_reaches_the_caller_nor_keeps_the_others_from_the_line()
    {
        using var world = TestWorld.Sandboxed().ExpectError("not readable").ExpectError("disk gone");
        Action<LogEntry> broken = _ => throw new InvalidOperationException("listener broke");
        Log.MessageReceived += broken;
        try
        {
            // Three frames run first so that the entry has a frame number other than zero to
            // carry.
            world.Host.StepFrames(3);
            Log.Error("settings file x is not readable");
            Log.Exception(new IOException("disk gone"), "save");
        }
        finally { Log.MessageReceived -= broken; }

        var entries = world.Entries;
        // Exactly two: the listener's own exception adds no entry to the world's record.
        Assert.Equal(2, entries.Count);
        Assert.Equal((LogLevel.Error, "settings file x is not readable", 3L), (entries[0].Level, entries[0].Message, entries[0].Frame));
        Assert.NotEmpty(entries[0].StackTrace);
        Assert.Equal((LogLevel.Exception, "save: IOException: disk gone"), (entries[1].Level, entries[1].Message));
    }
    [Fact]
    public void A_line_reaches_every_listener_in_the_order_they_came_without_allocating_and_a_removed_one_hears_no_more()
    {
        // Room for the 300 measured calls, since a growing list would count as an allocation.
        var heard = new List<int>(capacity: 1024);
        Action<LogEntry> first = _ => heard.Add(1), second = _ => heard.Add(2);
        Log.MessageReceived += first;
        Log.MessageReceived += second;
        Log.MessageReceived += first;
        try
        {
            // The first call pays one-time costs such as JIT compilation; Clear then empties the
            // list but keeps its capacity.
            Log.Info("warm up");
            heard.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) Log.Info("a steady line");
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.Equal(0, allocated);
            Assert.Equal(300, heard.Count);
            Assert.Equal([1, 2, 1], heard.Take(3));
            // As with a multicast delegate, a removal takes the one added last.
            Log.MessageReceived -= first;
            heard.Clear();
            Log.Info("after one went");
            Assert.Equal([1, 2], heard);
        }
        finally
        {
            // Removed twice because a failed assertion can leave both subscriptions in place;
            // after a full run the second removal finds nothing and does no harm.
            Log.MessageReceived -= first;
            Log.MessageReceived -= first;
            Log.MessageReceived -= second;
        }
        heard.Clear();
        Log.Info("nobody of ours listens");
        Assert.Empty(heard);
    }
}
