namespace Brindle;

/// <summary>
/// The game's facade to the platform's leaderboard service, created by the SDK manager at start-up, when it
/// starts the one sign-in attempt of the run; later requests report the state reached.
/// </summary>
public sealed class GameCenter
{
    /// <summary>Makes the platform's implementation; platforms without the service use the base one.</summary>
    public static Func<GameCenterImpl?> CreateImpl { get => Tumble.Hooks.Current.CreateGameCenter; set => Tumble.Hooks.Current.CreateGameCenter = value; }

    public GameCenterImpl? sdk;

    public GameCenter()
    {
        sdk = CreateImpl();
        Authenticate(null);
    }

    public bool ModuleExist() => sdk?.ModuleExist() ?? false;

    public bool IsAuthenticated() => sdk?.IsAuthenticated() ?? false;

    public void Authenticate(Action<bool>? callback)
    {
        if (sdk is null) callback?.Invoke(false);
        else sdk.Authenticate(callback);
    }

    public void ShowLeaderboardUI() => sdk?.ShowLeaderboardUI();

    public void ReportScore(long score, string board) => sdk?.ReportScore(score, board);
}
