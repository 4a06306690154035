/*
 * Gives the game's static hooks test values, then checks that a new HeadlessHost or a call to
 * Hooks.Reset brings the defaults back. It also shows that GameApp.Localize and UIText.Localizer
 * share one stored function, so a write through either name is seen through the other.
 */
using System.Globalization;
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.app;

/// <summary>The game's hooks belong to the world: a new one starts from the defaults, with no test putting them back.</summary>
[Collection("Static")]
public sealed class HooksTests
{
    [Fact]
    public void A_second_world_after_a_first_that_set_every_hook_starts_from_the_defaults()
    {
        using var test = new TestWorld();
        var shown = new List<string>();
        GameApp.ShowMessage = shown.Add;
        GameApp.Localize = static s => "[" + s + "]";
        Game.Windows = new RecordingWindows();
        Game.ShowRandomComment = static () => { };
        TimeLineRef.HasCurrent = true;
        ShootingPool.ClearAction = static () => { };
        GameMusic.Player = static _ => { };
        SystemLanguage.Source = static () => CultureInfo.GetCultureInfo("zh-HK");
        // Proves that the replaced lookup was in force; without this, the plain "a" expected later
        // would show nothing.
        Assert.Equal("[a]", UIText.Localize("a"));

        // Constructing the host is what resets the hooks, so the object itself is dropped.
        _ = new HeadlessHost();

        Assert.IsType<AbsentWindows>(Game.Windows);
        Assert.Null(Game.ShowRandomComment);
        Assert.False(TimeLineRef.HasCurrent);
        Assert.Null(ShootingPool.ClearAction);
        Assert.Null(GameMusic.Player);
        Assert.Equal("a", UIText.Localize("a"));
        Assert.Equal(CultureInfo.CurrentUICulture, SystemLanguage.Current);
        // The default ShowMessage logs an error, which has to be announced before the call.
        test.ExpectError("start-up message: stop");
        GameApp.ShowMessage("stop");
        Assert.Empty(shown);
    }

    [Fact]
    public void The_two_names_of_the_text_lookup_are_one_hook()
    {
        using var test = new TestWorld();
        UIText.Localizer = static s => s + "!";
        Assert.Equal("a!", GameApp.Localize("a"));
        GameApp.Localize = static s => s + "?";
        Assert.Equal("a?", UIText.Localize("a"));
        Hooks.Reset();
        Assert.Equal("a", UIText.Localize("a"));
    }
}
