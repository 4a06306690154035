using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The user interface of the first scene: on creation it tells the windows whether the language needs translating,
/// builds the widget root (canvas, event system, the common prompts), the game's windows and the keyboard ring
/// under its own object, and attaches the window layer to the game flow unless another one is already attached
/// (tests record through their own). When its scene goes it gives the seams back.
/// </summary>
public sealed class GameUiRoot : Behaviour
{
    public const string HudLayout = "UILevel";

    /// <summary>
    /// The game's windows, bottom to top: a later one draws over an earlier one, except those whose layout sorts
    /// itself higher (the consent and the settings). The consent window comes first because the title hands it
    /// its consent row when it is created.
    /// </summary>
    public static readonly string[] WindowLayouts =
    [
        "PrivacyConfirm", "UISettings", "UITumble", "UILevelSelect", HudLayout, "UIChapterClear", "UIReborn",
        "UIGameOver", "UIBreakLevel", "UIReplayCtr",
    ];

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
        Root = UiRoot.CreateWithPrompts(WindowLayouts);
        Root.Transform.SetParent(Transform, worldPositionStays: false);
        var hudObject = Root.Transform.Find(HudLayout)?.GameObject;
        var hud = hudObject?.GetComponent<UILevel>();
        if (hudObject is not null && hud is null) Log.Error("window layout ui/" + HudLayout + " has no in-level window component");
        Windows = new GameWindows(hud);
        if (Game.Windows is AbsentWindows) Game.Windows = Windows;
    }

    protected override void OnDestroy()
    {
        if (Windows is not null && Game.Windows == Windows) Game.Windows = AbsentWindows.Instance;
        if (_previousIsSource is not null) UIText.IsSourceLanguage = _previousIsSource;
        if (VexButton.playClickAudio == PlayClick) VexButton.playClickAudio = _previousClick;
    }
}
