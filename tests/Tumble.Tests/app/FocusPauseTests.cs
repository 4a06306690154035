/*
 * Drives FocusPause through Application.SetFocus: losing focus sets the time scale to 0, and
 * regaining it brings back the earlier scale unless another one was set in between. The scale is
 * static, so each test puts it back to 1 at its end.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

[Collection("Static")]
public sealed class FocusPauseTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void Losing_focus_holds_game_time_and_regaining_it_restores_the_scale_in_force(float scale)
    {
        using var w = new TestWorld();
        var pause = new GameObject("p").AddComponent<FocusPause>();
        Time.TimeScale = scale;
        Application.SetFocus(false);
        Assert.Equal(0f, Time.TimeScale);
        double before = Time.TimeSinceStart;
        // Frames still run here, but at scale 0 the game clock must not move at all.
        w.Host.RunFor(1);
        Assert.Equal(before, Time.TimeSinceStart);
        Application.SetFocus(true);
        Assert.Equal(scale, Time.TimeScale);
        Assert.False(pause.Holding);
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_scale_changed_while_unfocused_is_not_overwritten_on_return()
    {
        using var w = new TestWorld();
        new GameObject("p").AddComponent<FocusPause>();
        Application.SetFocus(false);
        Time.TimeScale = 0.5f;
        Application.SetFocus(true);
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1;
    }
}
