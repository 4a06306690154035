using Tumble.Engine;

namespace Brindle;

public partial class SDKMgr
{
    /// <summary>The tip the level select shows when the leaderboard cannot be reached ("failed to fetch the leaderboard").</summary>
    public const string LeaderboardFailedTip = "拉取排行榜失败";

    private GameCenter? m_GameCenter;

    [SDKMgrAttr(SDKMgrAttr.Type.ON_CREATE)]
    private void GameCenter_Create() => m_GameCenter = new GameCenter();

    public bool GameCenter_ModuleExist() => m_GameCenter?.ModuleExist() ?? false;

    public void GameCenter_Authenticate(Action<bool>? callback)
    {
        if (m_GameCenter is null) callback?.Invoke(false);
        else m_GameCenter.Authenticate(callback);
    }

    public void GameCenter_ShowLeaderboardUI() => m_GameCenter?.ShowLeaderboardUI();

    public void GameCenter_ReportScore(long score, string board) => m_GameCenter?.ReportScore(score, board);

    /// <summary>
    /// What the leaderboard button does: authenticate, then open the platform's leaderboard screen, or call
    /// <paramref name="onFailed"/> (the caller shows <see cref="LeaderboardFailedTip"/>) when the player is not
    /// signed in or the platform has no leaderboard service.
    /// </summary>
    public void GameCenter_OpenLeaderboard(Action? onFailed)
    {
        GameCenter_Authenticate(ok =>
        {
            if (ok)
            {
                GameCenter_ShowLeaderboardUI();
                return;
            }
            Log.Info("SDKMgr: leaderboard not available (" + (GameCenter_ModuleExist() ? "not signed in" : "no leaderboard service") + ")");
            onFailed?.Invoke();
        });
    }
}
