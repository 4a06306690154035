/*
 * Checks what the SDK manager's leaderboard calls do on the desktop, with a signed-in player and
 * with no platform implementation. Each test builds an SdkWorld, which sets the GameCenter factory
 * before it creates the manager, then calls the manager or a GameCenter directly and reads back
 * the tip, the counters or the answers.
 */
using Brindle;
using Xunit;

namespace Tumble.Tests.platform.sdk;

/// <summary>A platform with the service and a signed-in player, counting what is asked of it.</summary>
internal sealed class SignedInGameCenter : GameCenterImpl
{
    public int SignIns;
    public int Shown;

    public override bool ModuleExist() => true;
    public override bool IsAuthenticated() => true;

    public override void Authenticate(Action<bool>? callback)
    {
        // Counts only the call without a callback, the form the start-up sign-in takes; a call
        // with a callback is answered true at once.
        if (callback is null) SignIns++;
        else callback(true);
    }

    public override void ShowLeaderboardUI() => Shown++;
}

[Collection("Static")]
public sealed class LeaderboardTests
{
    [Fact]
    public void On_the_desktop_the_leaderboard_button_ends_in_the_failure_tip()
    {
        using var w = new SdkWorld();
        SingleWindowManager.Clear();
        UiRoot.CreateWithPrompts();
        w.Host.Step();

        Assert.False(w.Manager.GameCenter_ModuleExist());
        w.Manager.GameCenter_OpenLeaderboard(() => UITip.Show(UIText.Localize(SDKMgr.LeaderboardFailedTip)));
        // Nothing to report to: a score goes nowhere, silently.
        w.Manager.GameCenter_ReportScore(120, GameCenterImpl.BOARD_TOTAL_SCORE);

        Assert.True(UITip.Instance.IsVisible);
        Assert.Equal("拉取排行榜失败", UITip.Instance.Message!.text);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void With_a_signed_in_player_the_button_opens_the_board_and_sign_in_was_asked_once_at_start_up()
    {
        var platform = new SignedInGameCenter();
        using var w = new SdkWorld(gameCenter: platform);
        int failures = 0;

        w.Manager.GameCenter_OpenLeaderboard(() => failures++);
        w.Manager.GameCenter_OpenLeaderboard(() => failures++);

        // Two opens show the board twice, yet the sign-in count stays at the one from start-up and
        // no failure callback runs.
        Assert.Equal((1, 2, 0), (platform.SignIns, platform.Shown, failures));
        Assert.Equal("brindle.tumble.time", GameCenterImpl.BOARD_TOTAL_SCORE);
    }

    [Fact]
    public void A_platform_with_no_implementation_at_all_answers_false()
    {
        using var w = new SdkWorld(gameCenter: null);
        // Replaced after the world is built, because SdkWorld ignores a null gameCenter and keeps
        // the factory it finds.
        GameCenter.CreateImpl = static () => null;
        var center = new GameCenter();
        var answers = new List<bool>();

        center.Authenticate(answers.Add);
        center.ShowLeaderboardUI();

        // Authenticate must still answer exactly once, or its caller would wait forever.
        Assert.Equal([false], answers);
        Assert.False(center.ModuleExist() || center.IsAuthenticated());
    }
}
