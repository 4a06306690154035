using System.Globalization;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The input-offset calibration (from the settings window): a click track plays and the player taps along, on
/// the pad in the middle or with the tap key; after <see cref="TapsNeeded"/> taps near a click the median
/// lateness is shown, and "save" stores it as the timeline's offset. Leaving any other way keeps the offset that
/// was stored. A tap is timed by the click track's position in the frame that sees it, the same frame the game
/// sees a tap in during play, so the offset takes the frame's delay in too. The clicks play on a source of their
/// own at the music's volume whatever the mute switches say (the player came to hear them); whatever music
/// was playing waits for the window to close.
/// </summary>
public sealed class UICalibration : SingleWindow<UICalibration>, IKeyboardWindow
{
    public const float ClickInterval = 0.6f;
    public const int ClicksPerBar = 4;
    public const int TapsNeeded = 10;
    /// <summary>Clicks heard before taps count, so the first taps, still finding the beat, are not measured.</summary>
    public const int LeadInClicks = 2;

    public const string Instructions = "跟着咔哒声点击圆圈，或按点击键";
    public const string CurrentOffsetText = "当前偏移：{0}";
    public const string MeasuredOffsetText = "测得偏移：{0}";
    public const string MillisecondsText = "{0} 毫秒";

    public Text? Hint;
    public Text? Progress;
    public Text? Result;
    public GameObject? TapPad;
    public GameObject? SaveButton;
    public GameObject? RetryButton;
    public GameObject? CancelButton;

    private static readonly Color PadColor = Color.FromHex("#24344F");
    private static readonly Color DotColor = Color.FromHex("#3A4D6E");

    private readonly List<Image> _dots = [];
    private AudioSource? _clicks;
    private AudioClip? _clip;
    private TapCalibration _calibration = new(ClickInterval);
    private double _startedAt;
    private double _flashUntil;
    private bool _measuring;
    private bool _heldMusic;
    private Action? _onSaved;
    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    public int Counted => _calibration.Count;
    public bool Finished => !_measuring && _calibration.Count >= TapsNeeded;
    public int MeasuredMs => _calibration.OffsetMs();
    public AudioSource? ClickSource => _clicks;

    /// <summary>Opens the calibration; <paramref name="onSaved"/> runs after a measured offset was stored.</summary>
    public static void Open(Action? onSaved = null)
    {
        if (HasInstance) Instance._onSaved = onSaved;
        ShowOrWarn("calibration");
    }

    /// <summary>An offset as the player reads it: signed milliseconds.</summary>
    public static string FormatOffset(int ms) =>
        UIText.Format(MillisecondsText, ms > 0 ? "+" + ms : ms.ToString(CultureInfo.InvariantCulture));

    protected override void Awake()
    {
        base.Awake();
        Hint = UIUtil.FindChild<Text>(Transform, "Hint");
        Progress = UIUtil.FindChild<Text>(Transform, "Progress");
        Result = UIUtil.FindChild<Text>(Transform, "Result");
        TapPad = UIUtil.FindChild(Transform, "TapPad")?.GameObject;
        SaveButton = UIUtil.FindChild(Transform, "SaveButton")?.GameObject;
        RetryButton = UIUtil.FindChild(Transform, "RetryButton")?.GameObject;
        CancelButton = UIUtil.FindChild(Transform, "CancelButton")?.GameObject;
        if (UIUtil.FindChild(Transform, "Dots") is { } dots)
            for (int i = 0; i < dots.ChildCount; i++)
                if (dots.GetChild(i).GameObject.GetComponent<Image>() is { } dot) _dots.Add(dot);
        // Timed at the press, not the release: the release comes a moment later, and by a varying moment.
        if (UIEventListener.Get(TapPad) is { } pad) pad.onDown = _ => Tap();
        WindowButtons.Bind(SaveButton, _ => Save());
        WindowButtons.Bind(RetryButton, _ => Begin());
        WindowButtons.Bind(CancelButton, _ => Hide());
        var clicks = new GameObject("Clicks", Transform);
        _clicks = clicks.AddComponent<AudioSource>();
        _clicks.playOnAwake = false;
        _clicks.loop = true;
        _nav = [SaveButton, RetryButton, CancelButton];
    }

    public override void OnShow()
    {
        var music = MusicSource();
        _heldMusic = music is not null && music.isPlaying;
        if (_heldMusic) music!.Pause();
        Begin();
    }

    public override void OnHide()
    {
        _measuring = false;
        _clicks?.Stop();
        if (_heldMusic) MusicSource()?.UnPause();
        _heldMusic = false;
    }

    private static AudioSource? MusicSource() => AudioMgr.HasInstance ? AudioMgr.Instance.BGM.M_Source : null;

    /// <summary>From the first click again, nothing counted.</summary>
    private void Begin()
    {
        _calibration = new TapCalibration(ClickInterval);
        _measuring = true;
        _startedAt = Time.RealtimeSinceStartup;
        if (_clicks is not null)
        {
            _clip ??= SoundSynth.ClickTrack(ClickInterval, ClicksPerBar);
            _clicks.clip = _clip;
            _clicks.volume = AudioMgr.HasInstance ? 0.8f * AudioMgr.Instance.BGM.UserVolume : 0.8f;
            _clicks.mute = false;
            _clicks.Stop();
            _clicks.time = 0;
            _clicks.Play();
        }
        SetText(Hint, UIText.Localize(Instructions));
        SetText(Result, UIText.Format(CurrentOffsetText, FormatOffset(StoredOffsetMs)));
        SetActive(SaveButton, false);
        SetActive(RetryButton, false);
        Log.Info("calibration started");
        ShowProgress();
    }

    private static int StoredOffsetMs => Math.Clamp(Settings.GetInt(TimeLine.OffsetKey, 0), -TimeLine.MaxOffsetMs, TimeLine.MaxOffsetMs);

    /// <summary>One tap of the player, at the click track's position now.</summary>
    public void Tap()
    {
        if (!_measuring || _clicks is null) return;
        _flashUntil = Time.RealtimeSinceStartup + 0.1;
        if (Time.RealtimeSinceStartup - _startedAt < LeadInClicks * ClickInterval - _calibration.MaxError) return;
        if (!_calibration.AddTap(_clicks.time)) return;
        ShowProgress();
        if (_calibration.Count < TapsNeeded) return;
        _measuring = false;
        _clicks.Stop();
        int ms = _calibration.OffsetMs();
        Log.Info("calibration measured " + ms + " ms");
        SetText(Result, UIText.Format(MeasuredOffsetText, FormatOffset(ms)));
        SetActive(SaveButton, true);
        SetActive(RetryButton, true);
    }

    private void Save()
    {
        if (!Finished) return;
        int ms = _calibration.Save();
        Log.Info("calibration stored " + ms + " ms");
        var saved = _onSaved;
        _onSaved = null;
        Hide(saved);
    }

    private void ShowProgress()
    {
        int n = _calibration.Count;
        SetText(Progress, n + " / " + TapsNeeded);
        for (int i = 0; i < _dots.Count; i++) _dots[i].color = i < n ? HudColors.Accent : DotColor;
    }

    protected override void Update()
    {
        if (!IsVisible || !TapPad.IsAlive()) return;
        if (TapPad!.GetComponent<Image>() is { } pad)
            pad.color = Time.RealtimeSinceStartup < _flashUntil ? HudColors.Accent : PadColor;
    }

    /// <summary>While measuring, the tap key is a tap here (and not the focused button's press).</summary>
    public bool OnKeys()
    {
        if (!_measuring || !ControlBindings.Current.Down(ControlAction.Tap)) return false;
        Tap();
        return true;
    }

    public void OnBackKey() => Hide();

    private static void SetText(Text? text, string value)
    {
        if (text.IsAlive()) text!.text = value;
    }

    private static void SetActive(GameObject? go, bool on)
    {
        if (go.IsAlive() && go!.ActiveSelf != on) go.SetActive(on);
    }
}
