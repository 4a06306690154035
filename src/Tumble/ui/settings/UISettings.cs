using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The settings window (from the title and the pause window): music and effect volume with their mute
/// switches, fullscreen, and the way to the accessibility window. Every change is stored at once and heard at once.
/// </summary>
public sealed class UISettings : SingleWindow<UISettings>, IKeyboardWindow
{
    public VolumeSlider? MusicVolume;
    public VolumeSlider? EffectVolume;
    public Toggle? MusicMute;
    public Toggle? EffectMute;
    public Toggle? FullscreenToggle;
    public GameObject? AccessibilityButton;
    public GameObject? CloseButton;

    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    public static void Open()
    {
        if (HasInstance) Instance.Show();
        else Log.Warning("window not available: settings");
    }

    protected override void Awake()
    {
        base.Awake();
        MusicVolume = UIUtil.FindChild<VolumeSlider>(Transform, "MusicVolume");
        EffectVolume = UIUtil.FindChild<VolumeSlider>(Transform, "EffectVolume");
        MusicMute = UIUtil.FindChild<Toggle>(Transform, "MusicMute");
        EffectMute = UIUtil.FindChild<Toggle>(Transform, "EffectMute");
        FullscreenToggle = UIUtil.FindChild<Toggle>(Transform, "Fullscreen");
        AccessibilityButton = UIUtil.FindChild(Transform, "AccessibilityButton")?.GameObject;
        CloseButton = UIUtil.FindChild(Transform, "CloseButton")?.GameObject;
        WindowButtons.Bind(AccessibilityButton, _ => UIAccessibility.Open());
        WindowButtons.Bind(CloseButton, _ => Hide());
        MusicVolume?.onValueChanged.AddListener(v => Audio()?.BGM.SetUserVolume(v));
        EffectVolume?.onValueChanged.AddListener(v => Audio()?.Effect.SetUserVolume(v));
        MusicMute?.onValueChanged.AddListener(on => Audio()?.BGM.SetMute(on));
        EffectMute?.onValueChanged.AddListener(on => Audio()?.Effect.SetMute(on));
        FullscreenToggle?.onValueChanged.AddListener(Display.RequestFullscreen);
        _nav = [MusicVolume?.GameObject, MusicMute?.GameObject, EffectVolume?.GameObject, EffectMute?.GameObject, FullscreenToggle?.GameObject, AccessibilityButton, CloseButton];
    }

    private static AudioMgr? Audio() => AudioMgr.HasInstance ? AudioMgr.Instance : null;

    public override void OnShow()
    {
        var audio = Audio();
        if (audio is not null)
        {
            MusicVolume?.SetValueWithoutNotify(audio.BGM.UserVolume);
            EffectVolume?.SetValueWithoutNotify(audio.Effect.UserVolume);
            MusicMute?.SetIsOnWithoutNotify(audio.BGM.IsMute());
            EffectMute?.SetIsOnWithoutNotify(audio.Effect.IsMute());
        }
        FullscreenToggle?.SetIsOnWithoutNotify(Display.Fullscreen);
    }

    protected override void Update()
    {
        // Switched from the keyboard (F11) while the window is up: the switch follows.
        if (IsVisible && FullscreenToggle.IsAlive() && FullscreenToggle!.isOn != Display.Fullscreen)
            FullscreenToggle.SetIsOnWithoutNotify(Display.Fullscreen);
    }

    /// <summary>Left and right move a focused slider instead of the focus.</summary>
    public bool OnKeys()
    {
        var focused = WindowNav.Instance?.Focused;
        var slider = focused?.GetComponent<VolumeSlider>();
        if (slider is null) return false;
        int dir = Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(PadButton.DPadRight) ? 1
            : Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(PadButton.DPadLeft) ? -1 : 0;
        if (dir == 0) return false;
        slider.Step(dir);
        return true;
    }

    public void OnBackKey() => Hide();
}
