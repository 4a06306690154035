using System.Globalization;
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble.Tests.ui;

/// <summary>
/// The real first scene booted headless with its own windows, entered through the title and the level select,
/// playing small levels given as template text. Taps go through the input queue as
/// pointer presses on the game screen, frames are fixed 0.02 s steps.
/// </summary>
internal sealed class HudPlay : IDisposable
{
    public const double Step = 0.02;

    private readonly MenuPlay _menu;

    public TestWorld World => _menu.World;
    public HeadlessHost Host => World.Host;
    public Game Game => Game.Instance;
    public GameStateManager States => GameStateManager.Instance;
    public UILevel Hud => UILevel.Instance;
    public MainPlayer? Player => Game.Player.IsAlive() ? Game.Player : null;

    /// <summary>A level with the avatar on a floor, a ceiling to land on and one star out of the way.</summary>
    public static string Level(string type = "Normal", string name = "", float starX = 330, float starY = 600) => $$"""
        { "name": "L", "components": [ { "type": "Tumble.Level", "values": { "levelType": "{{type}}", "LevelName": "{{name}}" } } ],
          "children": [
            { "name": "Start", "position": [-120, -400], "components": [ { "type": "Tumble.MainPlayerConfig" } ] },
            { "name": "Bottom", "position": [0, -400], "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] },
            { "name": "Top", "position": [0, 400], "rotation": 180, "layer": "Track", "components": [ { "type": "Tumble.GeometricLine", "values": { "size": [520, 16] } } ] },
            { "name": "Star", "position": [{{starX}}, {{starY}}], "components": [ { "type": "Tumble.StarConfig" } ] } ] }
        """;

    public HudPlay(params string[] levels) : this(levels, "zh-CN") { }

    /// <summary>Plays in the given device language (the texts then come from the shipped words table).</summary>
    public static HudPlay InLanguage(string language, params string[] levels) => new(levels, language);

    /// <summary>Through the real title and level select into the first level.</summary>
    private HudPlay(string[] levels, string language)
    {
        _menu = new MenuPlay(language, levels.Length == 0 ? [Level()] : levels);
        _menu.OpenLevelSelect();
        _menu.EnterLevel(0);
    }

    /// <summary>Frames until a level plays with the avatar on a piece and the in-level window fully shown.</summary>
    public bool RunUntilPlaying(int maxFrames = 600) =>
        Host.RunUntil(() => States.CurState is DungeoState && !States.IsLoading && Player?.curGeometric is not null && Hud.IsVisible, maxFrames, Step)
        && Settle();

    /// <summary>
    /// Frames until the next level switch has begun and ended in play again; a level-passed window on the way is
    /// answered with "next level".
    /// </summary>
    public bool RunUntilNextLevel(int maxFrames = 600)
    {
        if (UIChapterClear.Instance.IsVisible)
        {
            Settle();
            TapOn(UIChapterClear.Instance.ButtonNext!);
        }
        return Host.RunUntil(() => States.IsLoading, maxFrames, Step) && RunUntilPlaying(maxFrames);
    }

    /// <summary>Lets the show animations end (they run in real time).</summary>
    public bool Settle()
    {
        Host.StepFrames(20, Step);
        return true;
    }

    public void Frames(int n) => Host.StepFrames(n, Step);

    /// <summary>Presses and releases at a screen point (pixels, y up), then runs a frame.</summary>
    public void TapAt(Vector2 screen)
    {
        Host.Tap(screen);
        Frames(1);
    }

    public void TapOn(GameObject widget)
    {
        var rt = widget.RectTransform!;
        TapAt(rt.TransformPoint(rt.Rect.Center));
    }

    public static bool Visible(GameObject? go) => go.IsAlive() && go!.ActiveInHierarchy;

    public void Dispose() => _menu.Dispose();
}
