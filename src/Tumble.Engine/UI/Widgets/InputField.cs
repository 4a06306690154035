namespace Tumble.Engine.UI;

/// <summary>
/// A one-line text entry: a press focuses it (it becomes the selected object), typed characters are appended,
/// Backspace removes the last one, Enter submits, Escape or a press elsewhere ends the edit. The field shows
/// <see cref="placeholder"/> while empty and a blinking caret while focused.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private string _text = "";
    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;

    public UIEvent<string> onValueChanged { get; } = new();
    /// <summary>Enter was pressed.</summary>
    public UIEvent<string> onSubmit { get; } = new();
    /// <summary>The field lost focus.</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    public bool isFocused { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value ?? "", notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value ?? "", notify: false);

    protected internal override void Awake()
    {
        base.Awake();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        if (isFocused) DeactivateInputField();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.IsPrimary && IsInteractable() && !isFocused) ActivateInputField();
    }

    public void OnSelect()
    {
        if (IsInteractable()) ActivateInputField();
    }

    public void OnDeselect() => DeactivateInputField();

    public void ActivateInputField()
    {
        if (isFocused) return;
        isFocused = true;
        var es = EventSystem.current;
        if (es.IsAlive() && es!.currentSelectedGameObject != GameObject) es.SetSelectedGameObject(GameObject);
        Refresh();
    }

    public void DeactivateInputField()
    {
        if (!isFocused) return;
        isFocused = false;
        var es = EventSystem.current;
        if (es.IsAlive() && es!.currentSelectedGameObject == GameObject) es.SetSelectedGameObject(null);
        Refresh();
        onEndEdit.Invoke(_text);
    }

    protected internal override void Update()
    {
        if (!isFocused) return;
        var typed = Input.TextInput;
        if (typed.Count > 0)
        {
            var s = _text;
            foreach (char c in typed)
            {
                // Control characters arrive as key events too; those are handled below.
                if (char.IsControl(c)) continue;
                if (characterLimit > 0 && s.Length >= characterLimit) break;
                s += c;
            }
            SetText(s, notify: true);
        }
        foreach (var k in Input.KeyEvents)
        {
            if (k.Kind != KeyEventKind.Down) continue;
            switch (k.Key)
            {
                case Key.Back when _text.Length > 0:
                    // A surrogate pair is one character to the player.
                    int cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
                    SetText(_text[..^cut], notify: true);
                    break;
                case Key.Enter:
                    onSubmit.Invoke(_text);
                    break;
                case Key.Escape:
                    DeactivateInputField();
                    return;
            }
        }
    }

    private void SetText(string value, bool notify)
    {
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        if (value == _text) return;
        _text = value;
        Refresh();
        if (notify) onValueChanged.Invoke(_text);
    }

    private void Refresh()
    {
        if (textComponent.IsAlive())
        {
            textComponent!.text = _text;
            textComponent.showCaret = isFocused;
            textComponent.caretColor = textComponent.color;
        }
        if (placeholder.IsAlive()) placeholder!.Enabled = _text.Length == 0 && !isFocused;
    }
}
