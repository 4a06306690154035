/*
 * Lets the player edit the values held in AccessSettings, which is the only store: the window
 * keeps no copy of its own. Awake finds the controls and wires them to write there, and OnShow
 * reads the values back into the toggles and labels. The two choice buttons step through their
 * options by click or by key, and ShowChoices redraws both labels after each step.
 */
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The accessibility window (from the settings window): reduced flashing, screen shake, the palette, the text size
/// and the slow-time assist. Each change is stored at once and shows from the next frame.
/// </summary>
public sealed class UIAccessibility : SingleWindow<UIAccessibility>, IKeyboardWindow
{
    public Toggle? ReducedFlashing;
    public Toggle? ScreenShake;
    public Toggle? HoldToSlow;
    public GameObject? PaletteChoice;
    public GameObject? TextSizeChoice;
    public GameObject? CloseButton;

    private Text? _paletteLabel;
    private Text? _textSizeLabel;
    private GameObject?[] _nav = [];

    public IReadOnlyList<GameObject?> NavTargets => _nav;

    /// <summary>The palettes' names in the order the button steps through them.</summary>
    public static readonly string[] PaletteNames = ["标准", "高对比度", "色盲友好"];

    public static void Open() => ShowOrWarn("accessibility");

    protected override void Awake()
    {
        base.Awake();
        ReducedFlashing = UIUtil.FindChild<Toggle>(Transform, "ReducedFlashing");
        ScreenShake = UIUtil.FindChild<Toggle>(Transform, "ScreenShake");
        HoldToSlow = UIUtil.FindChild<Toggle>(Transform, "HoldToSlow");
        PaletteChoice = UIUtil.FindChild(Transform, "PaletteChoice")?.GameObject;
        TextSizeChoice = UIUtil.FindChild(Transform, "TextSizeChoice")?.GameObject;
        CloseButton = UIUtil.FindChild(Transform, "CloseButton")?.GameObject;
        _paletteLabel = PaletteChoice?.GetComponentInChildren<Text>(includeInactive: true);
        _textSizeLabel = TextSizeChoice?.GetComponentInChildren<Text>(includeInactive: true);
        ReducedFlashing?.onValueChanged.AddListener(on => AccessSettings.ReducedFlashing = on);
        ScreenShake?.onValueChanged.AddListener(on => AccessSettings.ScreenShake = on);
        HoldToSlow?.onValueChanged.AddListener(on => AccessSettings.HoldToSlow = on);
        WindowButtons.Bind(PaletteChoice, _ => NextPalette());
        WindowButtons.Bind(TextSizeChoice, _ => NextTextSize());
        WindowButtons.Bind(CloseButton, _ => Hide());
        // The settings button order for navigation differs from the order of lookup above; a
        // control missing from the layout leaves a null entry.
        _nav = [ReducedFlashing?.GameObject, ScreenShake?.GameObject, PaletteChoice, TextSizeChoice, HoldToSlow?.GameObject, CloseButton];
    }

    public void NextPalette()
    {
        // Steps by number and wraps: with three names, 0 goes to 1 and 2 goes to (2 + 1) % 3 = 0.
        // The PaletteScheme values must therefore run from 0 in the same order as PaletteNames.
        AccessSettings.Palette = (PaletteScheme)(((int)AccessSettings.Palette + 1) % PaletteNames.Length);
        Log.Info("palette: " + AccessSettings.Palette);
        ShowChoices();
    }

    public void NextTextSize()
    {
        var sizes = AccessSettings.TextSizes;
        // A stored size that is not in the list gives -1, so the next step lands on index 0, the
        // first size.
        int i = Array.IndexOf(sizes, AccessSettings.TextSizePercent);
        AccessSettings.TextSizePercent = sizes[(i + 1) % sizes.Length];
        Log.Info("text size: " + AccessSettings.TextSizePercent + "%");
        ShowChoices();
    }

    public override void OnShow()
    {
        // Set without notifying, so that opening the window does not run the listeners and write
        // the settings again.
        ReducedFlashing?.SetIsOnWithoutNotify(AccessSettings.ReducedFlashing);
        ScreenShake?.SetIsOnWithoutNotify(AccessSettings.ScreenShake);
        HoldToSlow?.SetIsOnWithoutNotify(AccessSettings.HoldToSlow);
        ShowChoices();
    }

    private void ShowChoices()
    {
        // The palette's number is used directly as an index, so a new palette needs its name added
        // to PaletteNames as well.
        if (_paletteLabel is not null) _paletteLabel.text = UIText.Localize(PaletteNames[(int)AccessSettings.Palette]);
        if (_textSizeLabel is not null) _textSizeLabel.text = AccessSettings.TextSizePercent + "%";
    }

    /// <summary>Left and right step a focused choice as a click does.</summary>
    public bool OnKeys()
    {
        var focused = WindowNav.Instance?.Focused;
        if (focused is null || (focused != PaletteChoice && focused != TextSizeChoice)) return false;
        // Left and right both step forward; since the steps wrap round, each option can still be
        // reached with either key.
        bool step = Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.Left)
            || Input.GetPadButtonDown(PadButton.DPadRight) || Input.GetPadButtonDown(PadButton.DPadLeft);
        if (!step) return false;
        if (focused == PaletteChoice) NextPalette(); else NextTextSize();
        return true;
    }

    public void OnBackKey() => Hide();
}
