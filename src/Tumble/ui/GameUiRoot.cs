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
/// Only what the title needs is built with the first scene (the consent, the title, the prompts); every other
/// window is built once the title takes taps, one a frame, or at once whenever something asks for it
/// (<see cref="DeferredWindows"/>), in its own place among the others, so the draw order stays as listed.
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

    /// <summary>The windows built with the first scene: what the title shows and the prompts everyone may use.</summary>
    public static readonly IReadOnlySet<string> BuiltFirst = new HashSet<string>(["PrivacyConfirm", "UITumble", .. UiRoot.Prompts], StringComparer.Ordinal);

    /// <summary>The deferred windows in the order they are built after the title: the way into play first.</summary>
    private static readonly string[] BuildOrder = ["UILevelSelect", HudLayout, "UIBreakLevel", "UIChapterClear"];

    public GameObject? Root { get; private set; }
    public GameWindows? Windows { get; private set; }

    /// <summary>One layout's place among the windows: built, or waiting.</summary>
    private sealed class Slot(string name)
    {
        public readonly string Name = name;
        public GameObject? Window;
        public bool Built;
    }

    private readonly List<Slot> _slots = [];
    private readonly Queue<Slot> _waiting = new();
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
        PlaceWindows();
        Windows = new GameWindows(() => UILevel.HasInstance ? UILevel.Instance : null);
        // The debug tools stand apart from the windows a new ui bundle rebuilds: the console keeps the lines of
        // start-up, the maintenance panel its counts for the run.
        UiRoot.AddWindow(Root.Transform, ConsoleLayout);
        UiRoot.AddWindow(Root.Transform, GmLayout);
        Hooks.Current.ShowGmPanel ??= Pebble.UIGM.Open;
        if (Game.Windows is AbsentWindows) Game.Windows = Windows;
        GameApp.StartupWindows ??= this;
        DeferredWindows.Install(Build);
    }

    /// <summary>The game's windows and over them the prompts: a place for each, the title's built now.</summary>
    private void PlaceWindows()
    {
        _slots.Clear();
        _waiting.Clear();
        foreach (var name in WindowLayouts.Concat(UiRoot.Prompts)) _slots.Add(new Slot(name));
        foreach (var slot in _slots)
            if (BuiltFirst.Contains(slot.Name)) Build(slot);
        foreach (var name in BuildOrder.Concat(WindowLayouts))
            if (_slots.Find(x => x.Name == name) is { Built: false } slot && !_waiting.Contains(slot)) _waiting.Enqueue(slot);
    }

    private bool Build(string layout)
    {
        // A root on its way out (its scene torn down, a destroy pending) builds nothing more.
        if (IsDestroyed || IsDestroyPending || !Root.IsAlive() || Root!.IsDestroyPending || GameObject.IsDestroyPending) return false;
        if (_slots.Find(x => x.Name == layout) is not { Built: false } slot) return false;
        Build(slot);
        return slot.Window.IsAlive();
    }

    /// <summary>Builds a window in its place: before the next one of the list that is built already.</summary>
    private void Build(Slot slot)
    {
        // Marked first: a window whose creation asks for itself is not built twice.
        slot.Built = true;
        if (UiRoot.AddWindow(Root!.Transform, slot.Name) is not { } window) return;
        slot.Window = window;
        for (int i = _slots.IndexOf(slot) + 1; i < _slots.Count; i++)
        {
            if (!_slots[i].Window.IsAlive()) continue;
            window.Transform.SetSiblingIndex(_slots[i].Window!.Transform.GetSiblingIndex());
            break;
        }
        if (slot.Name == HudLayout && window.GetComponent<UILevel>() is null)
            Log.Error("window layout ui/" + HudLayout + " has no in-level window component");
    }

    // From the frame after the title first takes taps, one waiting window a frame: each costs a few milliseconds,
    // well inside a frame, so neither the title nor the first opening of a window waits for a build.
    protected override void Update()
    {
        if (_waiting.Count == 0 || !UITumble.TookTapsBefore(Time.FrameCount)) return;
        while (_waiting.Count > 0)
        {
            var slot = _waiting.Dequeue();
            if (slot.Built) continue;
            Build(slot);
            return;
        }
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
        foreach (var slot in _slots)
            if (slot.Window.IsAlive()) DestroyImmediate(slot.Window!);
        PlaceWindows();
    }

    protected override void OnDestroy()
    {
        if (Windows is not null && Game.Windows == Windows) Game.Windows = AbsentWindows.Instance;
        if (GameApp.StartupWindows == this) GameApp.StartupWindows = null;
        DeferredWindows.Install(null);
        if (_previousIsSource is not null) UIText.IsSourceLanguage = _previousIsSource;
        if (_previousLocalizeImage is not null) UIText.LocalizeImage = _previousLocalizeImage;
        if (VexButton.playClickAudio == PlayClick) VexButton.playClickAudio = _previousClick;
        if (Hooks.Current.ShowGmPanel == (Action)Pebble.UIGM.Open) Hooks.Current.ShowGmPanel = null;
    }
}
