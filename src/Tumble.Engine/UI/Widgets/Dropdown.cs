using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// A choice among a few texts: it shows the chosen one in <see cref="captionText"/>; a click opens the list of
/// every option below it, above everything else, and a click on an option chooses it and closes the list. A press
/// anywhere outside the list closes it without a choice.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public readonly List<string> options = new();
    public Text? captionText;
    /// <summary>Height of one option row, in canvas units.</summary>
    public float itemHeight = 56;
    public float itemFontSize = 28;
    public Color itemColor = new(0.16f, 0.18f, 0.24f, 0.97f);
    public Color selectedItemColor = new(0.22f, 0.36f, 0.55f, 0.97f);
    public Color itemTextColor = Color.White;
    /// <summary>Sorting order of the open list's own canvas.</summary>
    public int listSortingOrder = 30000;

    private int _value;
    private GameObject? _list;

    public UIEvent<int> onValueChanged { get; } = new();

    public int value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public bool IsExpanded => _list.IsAlive();

    /// <summary>The open list's rows, top first (empty while closed).</summary>
    public IReadOnlyList<GameObject> ItemObjects { get; private set; } = [];

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        options.AddRange(texts);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    protected internal override void Awake()
    {
        base.Awake();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    private void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }
        _value = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        if (captionText.IsAlive()) captionText!.text = _value < options.Count ? options[_value] : "";
    }

    public void Show()
    {
        if (IsExpanded || options.Count == 0 || GameObject.RectTransform is null) return;
        var list = new GameObject("Dropdown List", Transform, rect: true);
        var canvas = list.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = listSortingOrder;
        var rt = list.RectTransform!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, itemHeight * options.Count);
        var rows = new List<GameObject>(options.Count);
        for (int i = 0; i < options.Count; i++)
        {
            var row = new GameObject("Item " + i + ": " + options[i], list.Transform, rect: true);
            var r = row.RectTransform!;
            r.AnchorMin = new Vector2(0, 1);
            r.AnchorMax = new Vector2(1, 1);
            r.Pivot = new Vector2(0.5f, 1);
            r.AnchoredPosition = new Vector2(0, -itemHeight * i);
            r.SizeDelta = new Vector2(0, itemHeight);
            row.AddComponent<Image>().color = i == _value ? selectedItemColor : itemColor;
            row.AddComponent<DropdownItem>().Bind(this, i);
            var label = new GameObject("Item Label", row.Transform, rect: true);
            label.RectTransform!.Stretch();
            label.RectTransform.SizeDelta = new Vector2(-24, 0);
            var text = label.AddComponent<Text>();
            text.text = options[i];
            text.fontSize = itemFontSize;
            text.color = itemTextColor;
            text.alignment = TextAnchor.MiddleLeft;
            text.wrap = false;
            rows.Add(row);
        }
        _list = list;
        ItemObjects = rows;
    }

    public void Hide()
    {
        if (_list.IsAlive()) Destroy(_list);
        _list = null;
        ItemObjects = [];
    }

    internal void Choose(int index)
    {
        Hide();
        value = index;
    }

    protected internal override void Update()
    {
        if (!IsExpanded) return;
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            if (events[i].Kind != PointerEventKind.Down) continue;
            var p = events[i].Position;
            if (_list!.RectTransform!.ContainsWorldPoint(p) || GameObject.RectTransform!.ContainsWorldPoint(p)) continue;
            Hide();
            return;
        }
    }
}

/// <summary>
/// One option row of an open <see cref="Dropdown"/>. It takes the press itself, so the click is its own and not
/// the dropdown's above it (which would only close the list).
/// </summary>
public sealed class DropdownItem : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    private Dropdown? _owner;
    private int _index;

    public int Index => _index;

    internal void Bind(Dropdown owner, int index)
    {
        _owner = owner;
        _index = index;
    }

    public void OnPointerDown(PointerEventData eventData) { }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.IsPrimary && _owner.IsAlive()) _owner!.Choose(_index);
    }
}
