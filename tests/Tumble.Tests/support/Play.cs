using Brindle;
using Tumble.Engine;

namespace Tumble.Tests;

/// <summary>
/// The real game booted headless and playing one of its shipped levels; taps go in through the input queue as a
/// player's would, and time runs in fixed 0.02 s frames so each frame is one physics step.
/// </summary>
internal sealed class Play : IDisposable
{
    public const double Step = 0.02;
    public TestWorld World { get; } = new();
    public RecordingWindows Windows { get; } = new();
    public HeadlessHost Host => World.Host;
    public Game Game => Game.Instance;
    public GameStateManager States => GameStateManager.Instance;
    public MainPlayer? Player => Game.Player.IsAlive() ? Game.Player : null;

    /// <summary>Plays a level given as template text instead of the shipped ones.</summary>
    public Play(string levelJson) : this(-1)
    {
        var t = Engine.Template.Parse(levelJson, "test-level") ?? throw new ArgumentException("bad level json");
        Game.Levels.Clear();
        Game.Levels.Add(t);
        Start(0);
    }

    public Play(int levelIndex = -1)
    {
        Game.Windows = Windows;
        Game.CurGameData = new Game_Data();
        Boot.Start();
        if (!RealTimeFrames.RunStartup(Host)) throw new InvalidOperationException("start-up did not end");
        if (!Host.RunUntil(() => States.CurState is UIState && !States.IsLoading, 400))
            throw new InvalidOperationException("the game did not reach the menus");
        if (levelIndex >= 0) Start(levelIndex);
    }

    public void Start(int levelIndex)
    {
        Game.StartGame(levelIndex);
        if (!Host.RunUntil(() => States.CurState is DungeoState && !States.IsLoading && Player?.curGeometric is not null, 400, Step))
            throw new InvalidOperationException($"level {levelIndex} did not start with the avatar on a piece");
    }

    public void Tap() => Host.PressKey(Key.Space);

    public void Frames(int n) => Host.StepFrames(n, Step);

    public int Passes => Windows.Count("chapter clear");

    public void Dispose() => World.Dispose();
}
