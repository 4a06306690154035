using Tumble.Testing;
using Xunit;

namespace Tumble.Engine.Tests.Assets;

/// <summary>Start-up work begun on a worker and taken once by its key; anything else leaves the caller to do it.</summary>
[Collection("Static")]
public sealed class ReadAheadTests
{
    [Fact]
    public void The_result_is_taken_once_by_its_own_key_even_when_it_is_null()
    {
        var ahead = new ReadAhead<string>();
        using var gate = new ManualResetEventSlim();
        ahead.Begin("a.json", () => { gate.Wait(); return "parsed"; });
        // Begun again before it was taken: the first work stands.
        ahead.Begin("b.json", () => "other");
        Assert.False(ahead.TryTake("b.json", out _));
        gate.Set();
        Assert.True(ahead.TryTake("a.json", out var value));
        Assert.Equal("parsed", value);
        Assert.False(ahead.TryTake("a.json", out _));

        // A work's own answer of nothing is its answer (it said why), not a reason to read again.
        ahead.Begin("missing.json", () => null);
        Assert.True(ahead.TryTake("missing.json", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Work_that_throws_is_told_and_left_to_the_caller()
    {
        using var log = new LogCapture();
        var ahead = new ReadAhead<string>();
        ahead.Begin("c.json", () => throw new IOException("disk gone"));
        Assert.False(ahead.TryTake("c.json", out var value));
        Assert.Null(value);
        Assert.Contains(log.Warnings, w => w.Contains("c.json", StringComparison.Ordinal) && w.Contains("disk gone", StringComparison.Ordinal));
        // Nothing is left waiting: the next begin runs.
        ahead.Begin("c.json", () => "again");
        Assert.True(ahead.TryTake("c.json", out var again));
        Assert.Equal("again", again);
    }
}
