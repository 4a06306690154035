using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The settings window (from the title and the pause window): one entry per row of its list — music and effect
/// volume with their mute switches, fullscreen, the best run's ghost, the input offset (a slider, and the
/// calibration that measures it), the controls window and the accessibility window. Every change is stored at once and heard at once.
/// </summary>
public sealed class UISettings : SingleWindow<UISettings>, IKeyboardWindow
{
    public VolumeSlider? MusicVolume;
    public VolumeSlider? EffectVolume;
    public Toggle? MusicMute;
    public Toggle? EffectMute;
    public Toggle? FullscreenToggle;
    public Toggle? GhostsToggle;
    public VolumeSlider? InputOffset;
    public Text? OffsetValue;
    public GameObject? CalibrateButton;
    public GameObject? ControlsButton;
    public GameObject? AccessibilityButton;
    public GameObject? CloseButton;

    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    public static void Open() => ShowOrWarn("settings");

    protected override void Awake()
    {
        base.Awake();
        MusicVolume = UIUtil.FindChild<VolumeSlider>(Transform, "MusicVolume");
        EffectVolume = UIUtil.FindChild<VolumeSlider>(Transform, "EffectVolume");
        MusicMute = UIUtil.FindChild<Toggle>(Transform, "MusicMute");
        EffectMute = UIUtil.FindChild<Toggle>(Transform, "EffectMute");
        FullscreenToggle = UIUtil.FindChild<Toggle>(Transform, "Fullscreen");
        GhostsToggle = UIUtil.FindChild<Toggle>(Transform, "Ghosts");
        InputOffset = UIUtil.FindChild<VolumeSlider>(Transform, "InputOffset");
        OffsetValue = UIUtil.FindChild<Text>(Transform, "OffsetValue");
        CalibrateButton = UIUtil.FindChild(Transform, "CalibrateButton")?.GameObject;
        ControlsButton = UIUtil.FindChild(Transform, "ControlsButton")?.GameObject;
        AccessibilityButton = UIUtil.FindChild(Transform, "AccessibilityButton")?.GameObject;
        CloseButton = UIUtil.FindChild(Transform, "CloseButton")?.GameObject;
        WindowButtons.Bind(CloseButton, _ => Hide());
        WindowButtons.Bind(CalibrateButton, _ => UICalibration.Open(ShowOffset));
        WindowButtons.Bind(ControlsButton, _ => UIControls.Open());
        WindowButtons.Bind(AccessibilityButton, _ => UIAccessibility.Open());
        MusicVolume?.onValueChanged.AddListener(v => Audio()?.BGM.SetUserVolume(v));
        EffectVolume?.onValueChanged.AddListener(v => Audio()?.Effect.SetUserVolume(v));
        MusicMute?.onValueChanged.AddListener(on => Audio()?.BGM.SetMute(on));
        EffectMute?.onValueChanged.AddListener(on => Audio()?.Effect.SetMute(on));
        FullscreenToggle?.onValueChanged.AddListener(Display.RequestFullscreen);
        GhostsToggle?.onValueChanged.AddListener(on => RunRecorder.GhostsOn = on);
        InputOffset?.onValueChanged.AddListener(v =>
        {
            TapCalibration.SetOffsetMs(OffsetMsOf(v));
            ShowOffset();
        });
        // The focus order, top to bottom as the entries stand.
        _nav =
        [
            MusicVolume?.GameObject, MusicMute?.GameObject,
            EffectVolume?.GameObject, EffectMute?.GameObject,
            FullscreenToggle?.GameObject,
            GhostsToggle?.GameObject,
            InputOffset?.GameObject,
            CalibrateButton, ControlsButton,
            AccessibilityButton,
            CloseButton,
        ];
    }

    private static AudioMgr? Audio() => AudioMgr.HasInstance ? AudioMgr.Instance : null;

    /// <summary>The offset slider spans the whole range the timeline takes, no offset in the middle.</summary>
    public static int OffsetMsOf(float sliderValue) => (int)MathF.Round((sliderValue * 2 - 1) * TimeLine.MaxOffsetMs);

    public static float SliderValueOf(int offsetMs) => (offsetMs / (float)TimeLine.MaxOffsetMs + 1) / 2;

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
        GhostsToggle?.SetIsOnWithoutNotify(RunRecorder.GhostsOn);
        ShowOffset();
    }

    /// <summary>The stored offset on the slider and beside it (again after a calibration stored a new one).</summary>
    private void ShowOffset()
    {
        int ms = (int)MathF.Round(TimeLine.JudgementOffset * 1000);
        InputOffset?.SetValueWithoutNotify(SliderValueOf(ms));
        if (OffsetValue.IsAlive()) OffsetValue!.text = UICalibration.FormatOffset(ms);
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
