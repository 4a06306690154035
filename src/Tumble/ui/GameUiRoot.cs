using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The user interface of the first scene: on creation it tells the windows whether the language needs translating,
/// builds the widget root (canvas, event system, keyboard navigation) and the windows under its own object from the
/// package's ui bundle, and attaches the window layer to the game flow unless another one is already attached (tests record
/// through their own). Once start-up has updated the bundles it takes the installed ui bundle through the bundle
/// manager and, when that differs from the package's, builds the windows again from it, so what an update fetched
/// is what the player sees. When its scene goes it gives the seams back.
/// </summary>
public sealed class GameUiRoot : Behaviour, IStartupWindows
{
    public const string HudLayout = "UILevel";
    /// <summary>The log console, above every window; F1 or the backquote opens it.</summary>
    public const string ConsoleLayout = "PebbleDebugCanvas";
    /// <summary>The maintenance panel, opened by the level select's hidden entry.</summary>
    public const string GmLayout = "UIGM";

    /// <summary>
    /// The game's windows, bottom to top under the common prompts: a later one draws over an earlier one, except
    /// those whose layout sorts itself higher (the consent, the settings and the windows it opens, the statistics). The consent window comes first
    /// because the title hands it its consent row when it is created.
    /// </summary>
    public static readonly string[] WindowLayouts =
    [
        "PrivacyConfirm", "UISettings", "UICalibration", "UIControls", "UIStats", "UITumble", "UILevelSelect", HudLayout, "UIChapterClear", "UIReborn",
        "UIGameOver", "UIBreakLevel", "UIReplayCtr", "UIAccessibility",
    ];

    public GameObject? Root { get; private set; }
    public GameWindows? Windows { get; private set; }

    private readonly List<GameObject> _windows = [];
    private Func<bool>? _previousIsSource;
    private Action<Engine.UI.Image>? _previousLocalizeImage;
    private Action? _previousClick;

    private static void PlayClick() => UIAudio.PlayEffect?.Invoke(UIAudio.ClickSound);

    protected override void Awake()
    {
        _previousIsSource = UIText.IsSourceLanguage;
        UIText.IsSourceLanguage = static () => VexLocalize.Instance.m_Language == VexLocalize.Language.zh_CN;
        _previousLocalizeImage = UIText.LocalizeImage;
        UIText.LocalizeImage = static image => VexLocalizeEx.Localize(new LocalizedImage(image));
        // Buttons of the game's windows click audibly, through the same named sounds the windows play.
        _previousClick = VexButton.playClickAudio;
        VexButton.playClickAudio = PlayClick;
        UiContent.EnsureRegistered();
        Root = UiRoot.Create();
        Root.Transform.SetParent(Transform, worldPositionStays: false);
        UiRoot.AddNavigation(Root);
        Windows = new GameWindows(BuildWindows());
        // The debug tools stand apart from the windows a new ui bundle rebuilds: the console keeps the lines of
        // start-up, the maintenance panel its counts for the run.
        UiRoot.AddWindow(Root.Transform, ConsoleLayout);
        UiRoot.AddWindow(Root.Transform, GmLayout);
        Hooks.Current.ShowGmPanel ??= Pebble.UIGM.Open;
        if (Game.Windows is AbsentWindows) Game.Windows = Windows;
        GameApp.StartupWindows ??= this;
    }

    /// <summary>The game's windows and over them the prompts, from the registered layouts; returns the in-level window.</summary>
    private UILevel? BuildWindows()
    {
        GameObject? hudObject = null;
        foreach (var name in WindowLayouts.Concat(UiRoot.Prompts))
        {
            if (UiRoot.AddWindow(Root!.Transform, name) is not { } window) continue;
            _windows.Add(window);
            if (name == HudLayout) hudObject = window;
        }
        if (hudObject is null) return null;
        var hud = hudObject.GetComponent<UILevel>();
        if (hud is null) Log.Error("window layout ui/" + HudLayout + " has no in-level window component");
        return hud;
    }

    void IStartupWindows.UseInstalledContent(Action onDone)
    {
        if (GameApp.Resources is not ABMgr)
        {
            onDone();
            return;
        }
        // A ui bundle the update could not fetch keeps its previous version, which the package copy stands for
        // here; asking again would only wait on the same network a second time before the game can start.
        if (ABMgr.Instance.FailedBundles.Contains(UiContent.BundleName))
        {
            Log.Warning("windows: the ui bundle was not updated; the package's layouts stay");
            onDone();
            return;
        }
        ABMgr.LoadBundles([UiContent.BundleName], null, _ =>
        {
            var bundle = ABMgr.GetLoadedAssetBundle(UiContent.BundleName, out var error);
            if (bundle is null)
                Log.Warning("windows: the installed ui bundle could not be had (" + (error ?? "not listed") + "); the package's layouts stay");
            else if (bundle.Hash != UiContent.RegisteredHash)
                Rebuild(bundle);
            onDone();
        }, false);
    }

    /// <summary>The windows again from <paramref name="bundle"/>; nothing is on screen yet when start-up asks for it.</summary>
    private void Rebuild(AssetBundle bundle)
    {
        UiContent.Register(bundle);
        foreach (var w in _windows)
            if (w.IsAlive()) DestroyImmediate(w);
        _windows.Clear();
        Windows?.UseHud(BuildWindows());
    }

    protected override void OnDestroy()
    {
        if (Windows is not null && Game.Windows == Windows) Game.Windows = AbsentWindows.Instance;
        if (GameApp.StartupWindows == this) GameApp.StartupWindows = null;
        if (_previousIsSource is not null) UIText.IsSourceLanguage = _previousIsSource;
        if (_previousLocalizeImage is not null) UIText.LocalizeImage = _previousLocalizeImage;
        if (VexButton.playClickAudio == PlayClick) VexButton.playClickAudio = _previousClick;
        if (Hooks.Current.ShowGmPanel == (Action)Pebble.UIGM.Open) Hooks.Current.ShowGmPanel = null;
    }
}
