using Tumble.Engine;

namespace Tumble;

/// <summary>Binds the click of a window's button through the game's pointer listener, selecting it on a press.</summary>
public static class WindowButtons
{
    public static void Bind(GameObject? go, Action<GameObject> onClick)
    {
        var listener = UIEventListener.Get(go, null, canSelected: true);
        if (listener is null)
        {
            Log.Error("a window button is missing from its layout");
            return;
        }
        listener.onClick = onClick;
    }
}
