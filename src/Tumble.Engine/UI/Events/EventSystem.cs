using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// Turns the frame's pointer events into widget events. A press goes to the topmost ray target under the pointer
/// — canvases by sorting layer and order, then hierarchy order inside a canvas, later siblings on top — and from
/// there up to the nearest object that handles it; what lies below the topmost target gets nothing (a dimming
/// panel blocks the buttons behind it). Graphics with <see cref="Graphic.raycastTarget"/> off are passed through.
/// A pointer that moves beyond <see cref="pixelDragThreshold"/> while pressed starts a drag on the nearest drag
/// handler; when that is not the pressed object, the press is released and will not click.
/// </summary>
public sealed class EventSystem : Behaviour
{
    public static EventSystem? current { get; private set; }

    /// <summary>Screen pixels the pointer must move before a press becomes a drag.</summary>
    public float pixelDragThreshold = 10;

    private readonly PointerEventData[] _pointers = [new(), new(), new()];
    private readonly List<Canvas> _canvases = new();
    private GameObject? _selected;

    public GameObject? currentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    protected internal override void OnEnable()
    {
        if (!current.IsAlive() || !current!.IsActiveAndEnabled) current = this;
    }

    protected internal override void OnDisable()
    {
        if (current == this) current = null;
        foreach (var p in _pointers) p.ResetPress();
    }

    public void SetSelectedGameObject(GameObject? go)
    {
        var old = currentSelectedGameObject;
        if (old == go) return;
        _selected = go;
        if (old is not null) Notify<IDeselectHandler>(old, static h => h.OnDeselect());
        if (go is not null) Notify<ISelectHandler>(go, static h => h.OnSelect());
    }

    private static void Notify<T>(GameObject go, Action<T> call) where T : class
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i].IsDestroyed) continue;
            try { call(h); }
            catch (Exception ex) { Log.Exception(ex, typeof(T).Name + " on " + go.Transform.HierarchyPath); }
        }
    }

    /// <summary>The topmost ray target at a screen point, or null.</summary>
    public Graphic? RaycastGraphic(Vector2 screen)
    {
        Canvas.GetSortingRoots(_canvases);
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            _canvases[i].EnsureLayout();
            var hit = CanvasWalk.Raycast(_canvases[i], screen);
            if (hit is not null) return hit;
        }
        return null;
    }

    public GameObject? Raycast(Vector2 screen) => RaycastGraphic(screen)?.GameObject;

    /// <summary>Whether a widget would take a press at this point (game input under the UI checks this).</summary>
    public bool IsPointerOverUI(Vector2 screen) => RaycastGraphic(screen) is not null;

    protected internal override void Update()
    {
        var events = Input.PointerEvents;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case PointerEventKind.Down when e.Button is >= 0 and < 3:
                    Press(_pointers[e.Button], e);
                    break;
                case PointerEventKind.Up when e.Button is >= 0 and < 3:
                    Release(_pointers[e.Button], e.Position);
                    break;
                case PointerEventKind.Move:
                    foreach (var p in _pointers)
                        if (p.IsPressed) Move(p, e.Position);
                    break;
            }
        }
    }

    private void Press(PointerEventData d, PointerEvent e)
    {
        // A release we never saw (focus lost mid-press): finish the old press first.
        if (d.IsPressed) Release(d, d.Position);
        d.ResetPress();
        d.Button = e.Button;
        d.Position = d.PressPosition = e.Position;
        d.Delta = Vector2.Zero;
        d.PressTime = e.Time;
        d.IsPressed = true;
        d.EligibleForClick = true;
        var hit = Raycast(e.Position);
        d.CurrentTarget = d.RawPressTarget = hit;

        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(hit);
        if (selectable != currentSelectedGameObject) SetSelectedGameObject(selectable);

        var press = ExecuteEvents.ExecuteHierarchy(hit, d, ExecuteEvents.PointerDown)
                    ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        d.PointerPress = press;
        d.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(hit);
        if (d.PointerDrag is not null) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.InitializePotentialDrag);
    }

    private void Move(PointerEventData d, Vector2 position)
    {
        d.Delta = position - d.Position;
        d.Position = position;
        if (d.Delta == Vector2.Zero) return;
        ProcessDrag(d);
    }

    private void ProcessDrag(PointerEventData d)
    {
        if (d.PointerDrag is null) return;
        if (!d.Dragging && (!d.UseDragThreshold || Vector2.Distance(d.PressPosition, d.Position) >= pixelDragThreshold))
        {
            ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.BeginDrag);
            d.Dragging = true;
            if (d.PointerPress != d.PointerDrag)
            {
                // The drag takes the pointer over: the pressed widget is released without a click.
                ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
                d.EligibleForClick = false;
                d.PointerPress = null;
            }
        }
        if (d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.Drag);
    }

    private void Release(PointerEventData d, Vector2 position)
    {
        if (!d.IsPressed) return;
        if (position != d.Position) Move(d, position);
        var hit = Raycast(position);
        d.CurrentTarget = hit;
        ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerUp);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(hit);
        if (d.PointerPress is not null && d.EligibleForClick && d.PointerPress == clickHandler)
            ExecuteEvents.Execute(d.PointerPress, d, ExecuteEvents.PointerClick);
        if (d.Dragging) ExecuteEvents.Execute(d.PointerDrag, d, ExecuteEvents.EndDrag);
        d.ResetPress();
    }
}
