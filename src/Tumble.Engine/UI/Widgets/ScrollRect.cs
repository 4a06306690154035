using System.Numerics;

namespace Tumble.Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A view that the pointer drags its <see cref="content"/> around in. Past the edges an elastic view stretches with
/// growing resistance and springs back when let go; a released drag keeps its speed and slows down (inertia).
/// It moves in unscaled time, so a paused game's lists still scroll. The content is expected to be a child of the
/// viewport without scale or rotation between them; positions are the content's anchored position.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? content;
    /// <summary>The visible window; the scroll view's own rectangle when unset.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>How long the spring back takes, roughly (seconds).</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The fraction of speed left after one second of coasting.</summary>
    public float decelerationRate = 0.135f;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    private const float Tolerance = 0.001f;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _pointerStartLocal;
    private Vector2 _contentStartPosition;
    private Vector2 _prevPosition;
    private Vector2 _lastNotified = new(float.NaN);

    public Vector2 velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    private RectTransform? View => viewport ?? GameObject.RectTransform;

    protected internal override void OnEnable()
    {
        if (content is not null) _prevPosition = content.AnchoredPosition;
    }

    protected internal override void OnDisable()
    {
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!eventData.IsPrimary || content is null || View is null || !IsActiveAndEnabled) return;
        // From the press, not from where the drag threshold was crossed: the content stays under the finger.
        _pointerStartLocal = View.InverseTransformPoint(eventData.PressPosition);
        _contentStartPosition = content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || !eventData.IsPrimary || content is null || View is null || !IsActiveAndEnabled) return;
        var local = View.InverseTransformPoint(eventData.Position);
        var position = _contentStartPosition + (local - _pointerStartLocal);
        var offset = CalculateOffset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            var view = View.Rect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.IsPrimary) _dragging = false;
    }

    /// <summary>Stops a coast or a spring at once.</summary>
    public void StopMovement() => _velocity = Vector2.Zero;

    protected internal override void LateUpdate()
    {
        if (content is null || View is null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var offset = CalculateOffset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var pos = content.AnchoredPosition;
            Step(ref pos.X, ref _velocity.X, offset.X, dt);
            Step(ref pos.Y, ref _velocity.Y, offset.Y, dt);
            if (movementType == MovementType.Clamped) pos += CalculateOffset(pos - content.AnchoredPosition);
            SetContentPosition(pos);
        }
        if (_dragging && inertia)
        {
            var fresh = (content.AnchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, fresh, MathF.Min(1, dt * 10));
        }
        _prevPosition = content.AnchoredPosition;
        NotifyIfMoved();
    }

    private void Step(ref float pos, ref float speed, float offset, float dt)
    {
        if (movementType == MovementType.Elastic && offset != 0)
        {
            pos = Smoothing.SmoothDamp(pos, pos + offset, ref speed, elasticity, dt);
            if (MathF.Abs(speed) < 1) speed = 0;
        }
        else if (inertia)
        {
            speed *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(speed) < 1) speed = 0;
            pos += speed * dt;
        }
        else speed = 0;
    }

    /// <summary>How far the rubber band gives at an overshoot of <paramref name="over"/>: less and less, never a full view.</summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    private void SetContentPosition(Vector2 position)
    {
        if (!horizontal) position.X = content!.AnchoredPosition.X;
        if (!vertical) position.Y = content!.AnchoredPosition.Y;
        if (position != content!.AnchoredPosition) content.AnchoredPosition = position;
    }

    private void NotifyIfMoved()
    {
        var n = normalizedPosition;
        if (n == _lastNotified) return;
        _lastNotified = n;
        onValueChanged.Invoke(n);
    }

    /// <summary>The content's bounds in the viewport's space, grown to the view size when smaller (as the pivot places it).</summary>
    private (Vector2 min, Vector2 max) ContentBounds()
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        content!.GetWorldCorners(corners);
        var view = View!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var p = view.InverseTransformPoint(c);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        var viewSize = view.Rect.Size;
        var size = max - min;
        var pivot = content.Pivot;
        if (size.X < viewSize.X)
        {
            float excess = viewSize.X - size.X;
            min.X -= excess * pivot.X;
            max.X += excess * (1 - pivot.X);
        }
        if (size.Y < viewSize.Y)
        {
            float excess = viewSize.Y - size.Y;
            min.Y -= excess * pivot.Y;
            max.Y += excess * (1 - pivot.Y);
        }
        return (min, max);
    }

    /// <summary>The move that would bring the content, moved by <paramref name="delta"/>, back inside the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted || content is null || View is null) return Vector2.Zero;
        var (min, max) = ContentBounds();
        var view = View.Rect;
        var offset = Vector2.Zero;
        if (horizontal)
        {
            min.X += delta.X; max.X += delta.X;
            if (view.X - min.X < -Tolerance) offset.X = view.X - min.X;
            else if (view.XMax - max.X > Tolerance) offset.X = view.XMax - max.X;
        }
        if (vertical)
        {
            min.Y += delta.Y; max.Y += delta.Y;
            if (view.YMax - max.Y > Tolerance) offset.Y = view.YMax - max.Y;
            else if (view.Y - min.Y < -Tolerance) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>0 at the left or bottom edge, 1 at the right or top edge of the content.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    public float verticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    private float Normalized(int axis)
    {
        if (content is null || View is null) return 0;
        var (min, max) = ContentBounds();
        var view = View.Rect;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? min.X : min.Y;
        float hidden = (axis == 0 ? max.X - min.X : max.Y - min.Y) - (axis == 0 ? view.Width : view.Height);
        if (MathF.Abs(hidden) < 1e-4f) return viewMin > contentMin ? 1 : 0;
        return (viewMin - contentMin) / hidden;
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null || View is null) return;
        var (min, max) = ContentBounds();
        var view = View.Rect;
        float viewMin = axis == 0 ? view.X : view.Y;
        float contentMin = axis == 0 ? min.X : min.Y;
        float hidden = (axis == 0 ? max.X - min.X : max.Y - min.Y) - (axis == 0 ? view.Width : view.Height);
        float delta = viewMin - value * hidden - contentMin;
        var pos = content.AnchoredPosition;
        if (axis == 0) pos.X += delta; else pos.Y += delta;
        if (pos != content.AnchoredPosition)
        {
            content.AnchoredPosition = pos;
            _velocity = axis == 0 ? _velocity with { X = 0 } : _velocity with { Y = 0 };
            _prevPosition = pos;
        }
    }
}
