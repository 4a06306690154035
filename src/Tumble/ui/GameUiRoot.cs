using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The user interface of the first scene: on creation it tells the windows whether the language needs translating,
/// builds the widget root (canvas, event system, the common prompts) and the in-level window under its own
/// object, and attaches the window layer to the game flow unless another one is already attached (tests record
/// through their own). When its scene goes it gives the seams back.
/// </summary>
public sealed class GameUiRoot : Behaviour
{
    public const string HudLayout = "UILevel";

    /// <summary>Stands in for the windows that are not built yet; a designer reference of the first scene.</summary>
    public QuickPlay? standIn;

    public GameObject? Root { get; private set; }
    public GameWindows? Windows { get; private set; }

    private Func<bool>? _previousIsSource;
    private Action? _previousClick;

    private static void PlayClick() => UIAudio.PlayEffect?.Invoke(UIAudio.ClickSound);

    protected override void Awake()
    {
        _previousIsSource = UIText.IsSourceLanguage;
        UIText.IsSourceLanguage = static () => VexLocalize.Instance.m_Language == VexLocalize.Language.zh_CN;
        // Buttons of the game's windows click audibly, through the same named sounds the windows play.
        _previousClick = VexButton.playClickAudio;
        VexButton.playClickAudio = PlayClick;
        Root = UiRoot.CreateWithPrompts();
        Root.Transform.SetParent(Transform, worldPositionStays: false);
        var hudObject = UiRoot.AddWindow(Root.Transform, HudLayout);
        var hud = hudObject?.GetComponent<UILevel>();
        if (hudObject is not null && hud is null) Log.Error("window layout ui/" + HudLayout + " has no in-level window component");
        Windows = new GameWindows(hud, standIn);
        if (Game.Windows is AbsentWindows) Game.Windows = Windows;
    }

    protected override void OnDestroy()
    {
        if (Windows is not null && Game.Windows == Windows) Game.Windows = AbsentWindows.Instance;
        if (_previousIsSource is not null) UIText.IsSourceLanguage = _previousIsSource;
        if (VexButton.playClickAudio == PlayClick) VexButton.playClickAudio = _previousClick;
    }
}
