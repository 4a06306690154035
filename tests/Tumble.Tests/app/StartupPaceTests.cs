using Tumble.Engine;
using Tumble.Tests.ui;
using Xunit;

namespace Tumble.Tests.app;

/// <summary>The start-up's frames run unpaced and are shown at most thirty times a second; from the title on, every frame at the game's rate.</summary>
[Collection("Static")]
public sealed class StartupPaceTests
{
    [Fact]
    public void The_start_up_runs_unpaced_and_shows_fewer_pictures_until_the_title_is_up()
    {
        (int Rate, double Interval) during = default;
        using var p = new MenuPlay(booted: () =>
        {
            World.Current.RunFrame(0.02);
            during = (Time.TargetFrameRate, Display.PresentInterval);
        });

        Assert.Equal((0, StartupPace.PresentInterval), during);
        Assert.Equal(40, Time.TargetFrameRate);
        Assert.Equal(0, Display.PresentInterval);
    }
}
