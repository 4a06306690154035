using Brindle;
using Tumble.Engine;

namespace Tumble.Tests;

/// <summary>
/// The real first scene booted headless, with recorded windows and small level templates, settled in the menus.
/// </summary>
internal sealed class GameFlow : IDisposable
{
    public TestWorld World { get; } = new();
    public RecordingWindows Windows { get; } = new();
    public HeadlessHost Host => World.Host;
    public GameStateManager States => GameStateManager.Instance;
    public Game Game => Game.Instance;

    public GameFlow(params LevelType[] levels)
    {
        Game.Windows = Windows;
        Game.CurGameData = new Game_Data();
        Boot.Start();
        // The shipped levels are replaced by bare ones: these tests are about the flow, not the play.
        Game.Levels.Clear();
        int i = 0;
        foreach (var kind in levels.Length == 0 ? [LevelType.Normal, LevelType.Normal] : levels)
        {
            var t = Template.Parse($$"""{ "name": "Level{{i}}", "components": [ { "type": "Tumble.Level", "values": { "levelType": "{{kind}}" } } ] }""", "level" + i);
            Game.Levels.Add(t!);
            i++;
        }
        // Start-up reads the version files and the tables in the background: let real time pass until it hands over.
        if (!RealTimeFrames.RunStartup(Host)) throw new InvalidOperationException("start-up did not end");
        if (!RunUntilState<UIState>()) throw new InvalidOperationException("the game did not reach the menus");
    }

    /// <summary>Frames until no switch runs; false if one is still running after the limit.</summary>
    public bool Settle(int maxFrames = 400) => Host.RunUntil(() => !States.IsLoading, maxFrames);

    /// <summary>Frames until the state has loaded, plus the frame in which its load-end decision runs.</summary>
    public bool RunUntilState<T>(int maxFrames = 400) where T : class, IGameState
    {
        if (!Host.RunUntil(() => States.CurState is T && !States.IsLoading, maxFrames)) return false;
        Host.Step();
        return true;
    }

    public void Dispose() => World.Dispose();
}
