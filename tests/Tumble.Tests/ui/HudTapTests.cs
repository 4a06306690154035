using System.Numerics;
using Brindle;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.ui;

/// <summary>The in-level window's jump area and pause button, played through the real first scene.</summary>
[Collection("Static")]
public sealed class HudTapTests
{
    private static readonly Vector2 ScreenMiddle = new(270, 480);

    [Fact]
    public void A_press_anywhere_on_the_level_launches_the_avatar_on_the_press_not_the_release()
    {
        using var p = new HudPlay();
        Assert.Empty(p.World.Errors);
        Assert.False(p.Player!.jump);
        p.Host.PointerDown(ScreenMiddle);
        p.Frames(1);
        Assert.True(p.Player.jump);
        Assert.Equal(8000, p.Player.Rigidbody.Velocity.Length(), 1);
        p.Host.PointerUp(ScreenMiddle);
        p.Frames(1);
    }
}
