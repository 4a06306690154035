namespace Brindle;

/// <summary>
/// The platform's leaderboard service. This base is the implementation for platforms without one (the desktop
/// among them): the module is absent, nobody is signed in, authentication answers false, nothing opens or is sent.
/// </summary>
public class GameCenterImpl
{
    /// <summary>The game's leaderboard.</summary>
    public const string BOARD_TOTAL_SCORE = "brindle.tumble.time";
    public const bool DEFAULT_EXIST_GAME_CENTER = false;

    public virtual bool ModuleExist() => DEFAULT_EXIST_GAME_CENTER;

    public virtual bool IsAuthenticated() => false;

    /// <param name="callback">may be empty: then only the sign-in is started, its result ignored</param>
    public virtual void Authenticate(Action<bool>? callback) => callback?.Invoke(false);

    public virtual void ShowLeaderboardUI() { }

    public virtual void ReportScore(long score, string board) { }
}
