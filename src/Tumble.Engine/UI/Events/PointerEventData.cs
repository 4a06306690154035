using System.Numerics;

namespace Tumble.Engine.UI;

/// <summary>
/// One pointer (a mouse button or the touch) as the event system tracks it from press to release. The same
/// instance is handed to every handler of that pointer and reused for the next press, so handlers copy what they
/// keep.
/// </summary>
public sealed class PointerEventData
{
    public int Button { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Real time of the press.</summary>
    public double PressTime { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>Cleared once a drag has taken the pointer over, so the press does not end in a click.</summary>
    public bool EligibleForClick { get; internal set; }
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>The object the ray hit when the pointer was pressed.</summary>
    public GameObject? RawPressTarget { get; internal set; }
    /// <summary>The object that handles the press (down or click), walking up from the hit.</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that handles dragging for this press.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The object under the pointer at the latest event.</summary>
    public GameObject? CurrentTarget { get; internal set; }

    public bool IsPrimary => Button == 0;

    internal void ResetPress()
    {
        IsPressed = false;
        Dragging = false;
        EligibleForClick = false;
        RawPressTarget = PointerPress = PointerDrag = null;
        UseDragThreshold = true;
    }
}
