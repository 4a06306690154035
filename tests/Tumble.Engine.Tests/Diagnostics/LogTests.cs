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
            world.Host.StepFrames(3);
            Log.Error("settings file x is not readable");
            Log.Exception(new IOException("disk gone"), "save");
        }
        finally { Log.MessageReceived -= broken; }

        var entries = world.Entries;
        Assert.Equal(2, entries.Count);
        Assert.Equal((LogLevel.Error, "settings file x is not readable", 3L), (entries[0].Level, entries[0].Message, entries[0].Frame));
        Assert.NotEmpty(entries[0].StackTrace);
        Assert.Equal((LogLevel.Exception, "save: IOException: disk gone"), (entries[1].Level, entries[1].Message));
    }
}
