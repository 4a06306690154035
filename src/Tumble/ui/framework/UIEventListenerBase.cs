using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// Pointer callbacks bound to any widget object from code, with free user data. It takes presses, releases and
/// clicks only; drags pass on to what is above it (a scroll view keeps scrolling over listened tiles).
/// </summary>
public abstract class UIEventListenerBase : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public object[]? m_UserData;
    public bool m_CanSelected;
    public Action<GameObject>? onClick;
    public Action<GameObject>? onUp;
    public Action<GameObject>? onDown;
    public Action<GameObject, PointerEventData>? onClick2;
    public Action<GameObject, PointerEventData>? onUp2;
    public Action<GameObject, PointerEventData>? onDown2;

    public void SetData(object[]? userData) => m_UserData = userData;
    public void SetCanSelected(bool canSelected) => m_CanSelected = canSelected;

    protected static TListener? GetOrAdd<TListener>(GameObject? go, object[]? userData, bool canSelected) where TListener : UIEventListenerBase, new()
    {
        if (!go.IsAlive()) return null;
        var listener = go!.GetComponent<TListener>() ?? go.AddComponent<TListener>();
        if (userData is not null) listener.m_UserData = userData;
        listener.m_CanSelected = canSelected;
        return listener;
    }

    protected static object[]? DataOf<TListener>(GameObject? go) where TListener : UIEventListenerBase =>
        go.IsAlive() ? go!.GetComponent<TListener>()?.m_UserData : null;

    public void OnPointerClick(PointerEventData eventData)
    {
        onClick?.Invoke(GameObject);
        onClick2?.Invoke(GameObject, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        onUp?.Invoke(GameObject);
        onUp2?.Invoke(GameObject, eventData);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        var es = EventSystem.current;
        if (es.IsAlive()) es!.SetSelectedGameObject(m_CanSelected ? GameObject : null);
        onDown?.Invoke(GameObject);
        onDown2?.Invoke(GameObject, eventData);
    }
}

/// <summary>The listener of the game's windows.</summary>
public sealed class UIEventListener : UIEventListenerBase
{
    /// <summary>The object's listener, added if it has none; null for a missing object.</summary>
    public static UIEventListener? Get(GameObject? go, object[]? userData = null, bool canSelected = false) =>
        GetOrAdd<UIEventListener>(go, userData, canSelected);

    public static object[]? GetData(GameObject? go) => DataOf<UIEventListener>(go);
}
