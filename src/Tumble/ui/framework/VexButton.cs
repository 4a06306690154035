/*
 * Runs a button's visual and click path on top of the engine's Button. Awake gathers the graphics
 * under the object, and each state change then cross-fades all of them to one colour from
 * m_Colors. Presses and releases go to the base class first and then to the callbacks held here,
 * while a primary click goes through the sound step before the base class handles it. The graphics
 * list is a snapshot, so code that adds or swaps child graphics later must call
 * RefreshTargetGraphic for them to be tinted.
 */
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The game's button: tints every graphic under it (not just one) with its state, in real time, and offers press
/// and release callbacks, free user data and a process-wide click-sound hook with an optional rate limit. The
/// rate limit gates only the sound; the click listeners run on every click.
/// </summary>
public class VexButton : Button
{
    public bool m_CanSimClick;
    public Graphic[] m_MyTargetGraphic = [];
    public ColorBlock m_Colors = DefaultColors;
    public bool m_NeedInteractEffect = true;
    public object[]? m_UserData;
    public bool playSound = true;
    public bool useCD;
    public float cdTime = 0.2f;
    public float lastClickTime;
    public bool useClickEffect = true;
    public Action? onDown;
    public Action? onUp;
    public Action<VexButton>? onDown2;
    public Action<VexButton>? onUp2;

    /// <summary>Invoked on each accepted click when set (<see cref="Hooks.PlayClickAudio"/>).</summary>
    public static Action? playClickAudio { get => Hooks.Current.PlayClickAudio; set => Hooks.Current.PlayClickAudio = value; }

    /// <summary>
    /// Builds a new block on every read, so changing one button's colours leaves the defaults as
    /// they are. Pressed and disabled share 131/255, about 0.51 grey at full alpha.
    /// </summary>
    public static ColorBlock DefaultColors => new()
    {
        normalColor = new Color(1, 1, 1, 1),
        highlightedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1),
        pressedColor = new Color(131 / 255f, 131 / 255f, 131 / 255f, 1),
        selectedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f, 1),
        disabledColor = new Color(131 / 255f, 131 / 255f, 131 / 255f, 1),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };

    public bool NeedInteractEffect
    {
        get => m_NeedInteractEffect;
        set => m_NeedInteractEffect = value;
    }

    public object[]? GetData() => m_UserData;
    public void SetData(object[]? userData) => m_UserData = userData;

    protected override void Awake()
    {
        base.Awake();
        transition = Transition.None;
        // A list that is already filled is kept, which lets a layout tint only chosen graphics.
        if (m_NeedInteractEffect && m_MyTargetGraphic.Length == 0) CollectGraphics();
    }

    private void CollectGraphics() => m_MyTargetGraphic = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true).ToArray();

    public void RefreshTargetGraphic(bool refreshState)
    {
        CollectGraphics();
        if (refreshState) DoStateTransition(currentSelectionState, instant: true);
    }

    public void ClickEffect() { }

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        // An inactive or detached button skips the tint altogether; the state is not queued for
        // later.
        if (!m_NeedInteractEffect || !IsAttached || !GameObject.ActiveInHierarchy) return;
        var c = state switch
        {
            SelectionState.Normal => m_Colors.normalColor,
            SelectionState.Highlighted => m_Colors.highlightedColor,
            SelectionState.Pressed => m_Colors.pressedColor,
            SelectionState.Disabled => m_Colors.disabledColor,
            _ => Color.Black,
        };
        float m = m_Colors.colorMultiplier;
        // The multiplier scales alpha as well as the colour channels, so a value of 0.5 also
        // halves opacity.
        var target = new Color(c.R * m, c.G * m, c.B * m, c.A * m);
        foreach (var g in m_MyTargetGraphic)
            if (g.IsAlive()) g.CrossFadeColor(target, instant ? 0 : m_Colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>
    /// Resets to white at once, even when m_NeedInteractEffect is off.
    /// </summary>
    public override void InstantClearState()
    {
        isPointerDown = false;
        foreach (var g in m_MyTargetGraphic)
            if (g.IsAlive()) g.CrossFadeColor(Color.White, 0, ignoreTimeScale: true, useAlpha: true);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        onDown?.Invoke();
        onDown2?.Invoke(this);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        onUp?.Invoke();
        onUp2?.Invoke(this);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        // Non-primary clicks stop here, before both the sound and the listeners.
        if (!eventData.IsPrimary) return;
        PressStep();
        base.OnPointerClick(eventData);
    }

    private void PressStep()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (useCD)
        {
            float now = (float)Time.RealtimeSinceStartup;
            // A muted click leaves lastClickTime alone, so the wait runs from the last click that
            // passed. With cdTime 0.2 and a pass at 10.0, a click at 10.15 is silent and one at
            // 10.25 passes.
            if (now - lastClickTime < cdTime) return;
            lastClickTime = now;
        }
        if (playSound) playClickAudio?.Invoke();
    }
}
