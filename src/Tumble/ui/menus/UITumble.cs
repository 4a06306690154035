using Brindle;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The title screen: the game's name and version, "Continue" (which needs the privacy consent) into the level
/// select, and on the desktop the settings and a way out. Creating it loads the save file.
/// </summary>
public sealed class UITumble : SingleWindow<UITumble>, IKeyboardWindow
{
    public const string QuitQuestion = "确定要退出游戏吗？";

    public GameObject? Continue;
    public Transform? starPos;
    public Text? gameVersion;
    public Transform? PrivacyPolicy;
    public GameObject? SettingsButton;
    public GameObject? QuitButton;

    private bool _readyLogged;
    private long _firstReadyFrame = -1;

    /// <summary>Whether the title took taps in a frame before <paramref name="frame"/> (once is enough, for the run).</summary>
    public static bool TookTapsBefore(long frame) => m_instance.IsAlive() && m_instance!._firstReadyFrame >= 0 && m_instance._firstReadyFrame < frame;
    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    protected override void Awake()
    {
        base.Awake();
        PrivacyPolicy = UIUtil.FindChild(Transform, "PrivacyPolicy");
        PrivacyConfirm.InitState(PrivacyPolicy);
        gameVersion = Transform.Find("Window/Paramer/GameVersion")?.GameObject.GetComponent<Text>();
        if (gameVersion.IsAlive()) gameVersion!.text = "v" + Application.Version;
        Continue = UIUtil.FindChild(Transform, "Continue")?.GameObject;
        var listener = UIEventListener.Get(Continue, null, canSelected: true);
        if (listener is not null) listener.onClick = OnContinueClick;
        else Log.Error("title: the layout has no \"Continue\"");
        SettingsButton = UIUtil.FindChild(Transform, "SettingsButton")?.GameObject;
        QuitButton = UIUtil.FindChild(Transform, "QuitButton")?.GameObject;
        WindowButtons.Bind(SettingsButton, _ => UISettings.Open());
        WindowButtons.Bind(QuitButton, _ => AskQuit());
        _nav = [Continue, SettingsButton, QuitButton];
        Game_Data.LoadSaveFile();
    }

    public override void OnShow()
    {
        _readyLogged = false;
        PrivacyConfirm.RefreshState();
    }

    protected override void Update()
    {
        // The frame from which "Continue" takes a tap: the start-up measurement ends here.
        if (_readyLogged || !IsVisible) return;
        _readyLogged = true;
        if (_firstReadyFrame < 0) _firstReadyFrame = Time.FrameCount;
        Log.Info("title interactive");
    }

    public void OnContinueClick(GameObject? go)
    {
        if (PrivacyConfirm.PrivacyPass()) Hide();
    }

    public override void OnHide() => UILevelSelect.Instance.Show();

    public void OnBackKey() => AskQuit();

    /// <summary>Quitting from the title is asked first; a slip of the Esc key must not end the game.</summary>
    public static void AskQuit() =>
        Game.Windows.ShowConfirm(Application.Quit, UIText.Localize(QuitQuestion), false, false, null);

    /// <summary>Called from the layout's animation events: a burst of stars at <see cref="starPos"/>.</summary>
    public void playFx()
    {
        var template = ResourceData.HasInstance ? ResourceData.Instance.FxStarDestory : null;
        if (template is null || !starPos.IsAlive()) return;
        var fx = template.Instantiate(starPos);
        fx.Transform.LocalScale = new System.Numerics.Vector2(2, 2);
    }
}
