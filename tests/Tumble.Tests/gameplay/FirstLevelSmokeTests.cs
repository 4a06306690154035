/*
 * Plays level index 0 with a single tap and expects exactly one pass and an empty error list.
 */
using Xunit;

namespace Tumble.Tests.gameplay;

[Collection("Static")]
public sealed class FirstLevelSmokeTests
{
    [Fact]
    public void Playing_the_first_level_through_its_effects_logs_no_error()
    {
        using var p = new Play(0);
        p.Frames(5);
        p.Tap();
        p.Frames(60);
        Assert.Equal(1, p.Passes);
        Assert.Empty(p.World.Errors);
    }
}
