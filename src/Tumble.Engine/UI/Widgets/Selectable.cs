/*
 * Turns press state and interactability into a tint on a target graphic, as a base for pressable
 * widgets. Pointer events and changes of the interactable flag lead to
 * EvaluateAndTransitionToSelectionState, which derives the state afresh and hands it to
 * DoStateTransition to fade the graphic to that state's colour. Enabling applies the tint at once,
 * and disabling drops the press and resets the tint to white. Subclasses that override Awake,
 * OnEnable or OnDisable must call the base method to keep this working.
 */
namespace Tumble.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

public enum Transition { None, ColorTint }

/// <summary>The tints of a widget's states, the factor applied to them and how long a change fades.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock Default => new()
    {
        normalColor = Color.White,
        highlightedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f),
        pressedColor = new Color(200 / 255f, 200 / 255f, 200 / 255f),
        selectedColor = new Color(245 / 255f, 245 / 255f, 245 / 255f),
        disabledColor = new Color(200 / 255f, 200 / 255f, 200 / 255f, 128 / 255f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };

    public Color ColorOf(SelectionState state) => state switch
    {
        SelectionState.Normal => normalColor,
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => Color.Black,
    };
}

/// <summary>
/// Base of widgets the player presses: knows whether it is interactable (its own flag and every canvas group
/// above it), whether the pointer holds it down, and tints its target graphic for the resulting state.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    public Transition transition = Transition.ColorTint;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    protected bool isPointerDown;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            // While inactive only the flag changes; OnEnable derives the state from it later.
            if (IsActiveAndEnabled) EvaluateAndTransitionToSelectionState();
        }
    }

    /// <summary>
    /// Computed on each read, with Disabled winning over Pressed: a widget made non-interactable
    /// while held reads Disabled, and reads Pressed again if it is re-enabled before release.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            return SelectionState.Normal;
        }
    }

    public bool IsInteractable() => _interactable && IsAttached && CanvasGroup.AllowsInteraction(GameObject);

    protected internal override void Awake()
    {
        // A graphic assigned before Awake is kept; otherwise one on the same object is used, and
        // with none no tint is applied.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => DoStateTransition(currentSelectionState, instant: true);

    protected internal override void OnDisable()
    {
        // Cleared here because OnEnable reads the state again, and a stale press would bring the
        // widget back looking pressed.
        isPointerDown = false;
        InstantClearState();
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!eventData.IsPrimary) return;
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!eventData.IsPrimary) return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    protected void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, instant: false);
    }

    /// <summary>Clears the tint at once (white).</summary>
    public virtual void InstantClearState()
    {
        if (transition == Transition.ColorTint && targetGraphic.IsAlive()) targetGraphic!.CrossFadeColor(Color.White, 0, true);
    }

    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != Transition.ColorTint || !targetGraphic.IsAlive()) return;
        var c = colors.ColorOf(state);
        var m = colors.colorMultiplier;
        // The multiplier scales alpha as well as the colour channels: at 0.5 the default disabled
        // tint goes from about 0.78 grey with alpha 0.50 to 0.39 with alpha 0.25.
        targetGraphic!.CrossFadeColor(new Color(c.R * m, c.G * m, c.B * m, c.A * m), instant ? 0 : colors.fadeDuration, true);
    }
}
