using System.Globalization;
using System.Numerics;
using Brindle;
using Tumble.Engine;
using Tumble.Testing;

namespace Tumble.Tests.ui;

/// <summary>
/// The real first scene booted headless with its own windows, on a device of the given language, settled on the
/// title. Levels are the shipped ones unless given as template text. Taps go through the input queue as pointer
/// presses on the game screen; frames are fixed 0.02 s steps.
/// </summary>
internal sealed class MenuPlay : IDisposable
{
    public const double Step = 0.02;

    private readonly Func<CultureInfo> _previousLanguage = SystemLanguage.Source;

    public TestWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Game Game => Game.Instance;
    public GameStateManager States => GameStateManager.Instance;
    public MainPlayer? Player => Game.Player.IsAlive() ? Game.Player : null;

    /// <param name="prepare">runs on the fresh data folder before the game starts (stored settings, a save file)</param>
    /// <param name="keepEndless">with <paramref name="levels"/> given, keep the shipped endless level too (by default the given list is the whole game)</param>
    /// <param name="booted">runs once the first scene is made, before its first frame</param>
    public MenuPlay(string language = "en-US", string[]? levels = null, Action<TestWorld>? prepare = null, int width = 540, int height = 960,
        bool keepEndless = false, Action? booted = null)
    {
        World = new TestWorld();
        Screen.SetSize(width, height);
        var culture = CultureInfo.GetCultureInfo(language);
        SystemLanguage.Source = () => culture;
        VexLocalize.Instance = new VexLocalize(culture, null, LocalizeWordTableManager.Instance);
        prepare?.Invoke(World);
        Game.Windows = AbsentWindows.Instance;
        Game.CurGameData = new Game_Data();
        TimeLineRef.HasCurrent = false;
        SingleWindowManager.Clear();
        Boot.Start();
        booted?.Invoke();
        if (levels is not null)
        {
            Game.Levels.Clear();
            if (!keepEndless) Game.Instance.EndlessLevel = null;
            int i = 0;
            foreach (var json in levels)
                Game.Levels.Add(Template.Parse(json, "menu-level" + i++) ?? throw new ArgumentException("bad level json"));
        }
        if (Game.Windows is not GameWindows)
            throw new InvalidOperationException("the first scene did not attach its window layer");
        if (!RealTimeFrames.RunStartup(Host)) throw new InvalidOperationException("start-up did not end");
        if (!Host.RunUntil(() => States.CurState is UIState && !States.IsLoading && UITumble.Instance.IsVisible, 400, Step))
            throw new InvalidOperationException("the title did not come up");
        Settle();
    }

    /// <summary>Lets the show and hide animations end (they run in real time).</summary>
    public void Settle(int frames = 20) => Host.StepFrames(frames, Step);

    public void Frames(int n) => Host.StepFrames(n, Step);

    public bool RunUntil(Func<bool> condition, int maxFrames = 600) => Host.RunUntil(condition, maxFrames, Step);

    /// <summary>Presses and releases at a screen point (pixels, y up), then runs a frame.</summary>
    public void TapAt(Vector2 screen)
    {
        Host.Tap(screen);
        Frames(1);
    }

    public static Vector2 CentreOf(GameObject widget)
    {
        var rt = widget.RectTransform!;
        return rt.TransformPoint(rt.Rect.Center);
    }

    public void TapOn(GameObject? widget)
    {
        if (widget is null) throw new ArgumentNullException(nameof(widget));
        TapAt(CentreOf(widget));
    }

    public void Key(Key key)
    {
        Host.PressKey(key);
        Frames(1);
    }

    public static bool Visible(GameObject? go) => go.IsAlive() && go!.ActiveInHierarchy;

    public UITumble Title => UITumble.Instance;
    public PrivacyConfirm Privacy => PrivacyConfirm.Instance;
    public UILevelSelect Select => UILevelSelect.Instance;
    public UILevel Hud => UILevel.Instance;

    /// <summary>The consent (when asked), "Continue", and the level select fully shown.</summary>
    public void OpenLevelSelect()
    {
        if (Privacy.IsVisible)
        {
            TapOn(Privacy.OKButton);
            Settle();
        }
        TapOn(Title.Continue);
        if (!RunUntil(() => Select.IsVisible)) throw new InvalidOperationException("the level select did not open");
        Settle();
    }

    public GameObject Tile(int index) => Select.GridContent!.GetChild(index).GameObject;

    /// <summary>Taps a level's tile and plays until the level runs with the avatar on a piece.</summary>
    public void EnterLevel(int index)
    {
        var tile = Tile(index);
        if (!TileOnScreen(tile))
        {
            Select.ScrollTo(Select.ScrollValue);
            Select.ScrollValue = index / (float)Math.Max(1, Game.Levels.Count);
            Frames(1);
        }
        TapOn(tile);
        if (!RunUntilPlaying()) throw new InvalidOperationException($"level {index + 1} did not start from its tile");
    }

    public bool TileOnScreen(GameObject tile)
    {
        var p = CentreOf(tile);
        var view = Select.scrollbar!.GameObject.RectTransform!.WorldBounds;
        return view.Contains(p);
    }

    /// <summary>Frames until a level plays with the avatar on a piece and the in-level window fully shown.</summary>
    public bool RunUntilPlaying(int maxFrames = 600)
    {
        if (!RunUntil(() => States.CurState is DungeoState && !States.IsLoading && Player?.curGeometric is not null && Hud.IsVisible, maxFrames)) return false;
        Settle();
        return true;
    }

    public void Dispose()
    {
        Game.Windows = AbsentWindows.Instance;
        TimeLineRef.HasCurrent = false;
        Application.InternetReachable = static () => true;
        Time.TimeScale = 1;
        SystemLanguage.Source = _previousLanguage;
        World.Dispose();
        VexLocalize.Instance = null!;
    }
}
