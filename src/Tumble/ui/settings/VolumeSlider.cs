using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// A horizontal slider from 0 to 1 (the volumes, the input offset): a press or drag on its track sets the value
/// under the pointer, and the arrow keys step it by <see cref="keyStep"/> while it has keyboard focus. Values
/// fall on <see cref="steps"/> equal steps. <see cref="fill"/> is stretched to the value.
/// </summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler
{
    public RectTransform? fill;
    public RectTransform? knob;
    public int steps = 100;
    public float keyStep = 0.1f;
    private float _value = 1;

    public UIEvent<float> onValueChanged { get; } = new();

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        int n = Math.Max(1, steps);
        v = Math.Clamp(MathF.Round(v * n) / n, 0, 1);
        if (v == _value) { Place(); return; }
        _value = v;
        Place();
        if (notify) onValueChanged.Invoke(v);
    }

    protected override void Start() => Place();

    private void Place()
    {
        if (fill is not null)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = new Vector2(_value, 1);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }
        if (knob is not null)
        {
            knob.AnchorMin = knob.AnchorMax = new Vector2(_value, 0.5f);
            knob.AnchoredPosition = Vector2.Zero;
        }
    }

    public void OnPointerDown(PointerEventData eventData) => SetFromPointer(eventData);

    // A drag that starts on the slider belongs to it, not to a list around it.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    private void SetFromPointer(PointerEventData e)
    {
        var rt = GameObject.RectTransform;
        if (rt is null || !e.IsPrimary) return;
        var local = rt.InverseTransformPoint(e.Position);
        var r = rt.Rect;
        if (r.Width <= 0) return;
        value = (local.X - r.X) / r.Width;
    }

    public void Step(int direction) => value = _value + direction * keyStep;
}
