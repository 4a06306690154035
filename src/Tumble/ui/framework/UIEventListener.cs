using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>The listener of the title screen, the guides and the debug console's floating button; it also drags.</summary>
public sealed class UIEventListener : Tumble.UIEventListenerBase, IDragHandler
{
    public Action<PointerEventData>? onDrag;

    public static UIEventListener? Get(GameObject? go, object[]? userData = null, bool canSelected = false) =>
        GetOrAdd<UIEventListener>(go, userData, canSelected);

    public static object[]? GetData(GameObject? go) => DataOf<UIEventListener>(go);

    public void OnDrag(PointerEventData eventData) => onDrag?.Invoke(eventData);
}
