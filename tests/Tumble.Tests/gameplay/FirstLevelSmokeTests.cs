using Xunit;
using Xunit.Abstractions;

namespace Tumble.Tests.gameplay;

[Collection("Static")]
public sealed class FirstLevelSmokeTests(ITestOutputHelper output)
{
    [Fact]
    public void One_tap_on_the_first_level_catches_the_star_and_passes()
    {
        using var p = new Play(0);
        var start = p.Player!.Transform.Position;
        output.WriteLine($"start {start} on {p.Player.curGeometric?.Name}");
        p.Frames(5);
        p.Tap();
        for (int i = 0; i < 40; i++)
        {
            p.Frames(1);
            output.WriteLine($"{i}: pos {p.Player?.Transform.Position} jump {p.Player?.jump} cur {p.Player?.curGeometric?.Name} stars {Level.starList.Count}");
        }
        foreach (var e in p.World.Errors) output.WriteLine("ERR " + e);
        Assert.Equal(1, p.Passes);
    }
}
