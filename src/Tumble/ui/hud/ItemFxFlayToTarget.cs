using System.Collections;
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The icon of a picked-up item flying from the item, seen through the world camera, to its button on the
/// in-level window: a fixed distance per frame (not per second), then a short rest, the arrival callback, and
/// the icon is gone. It lives under the window's fly layer, whose positions are screen pixels.
/// </summary>
public sealed class ItemFxFlayToTarget : Behaviour
{
    public const float ArriveDistance = 15;
    public const float RestSeconds = 0.3f;

    /// <summary>Screen pixels per frame.</summary>
    public float speed = 15;

    public void FlayToUI(GameObject? startgo, GameObject? endGo, Action? action)
    {
        if (!startgo.IsAlive() || !endGo.IsAlive())
        {
            Log.Warning("item flight without " + (startgo.IsAlive() ? "a target" : "a start") + "; arrives at once");
            action?.Invoke();
            Destroy(GameObject);
            return;
        }
        var camera = Game.HasInstance && Game.Instance.Camera_World.IsAlive() ? Game.Instance.Camera_World : Camera.Main;
        var start = startgo!.Transform.Position;
        Transform.Position = camera.IsAlive() ? camera!.WorldToScreenPoint(start) : start;
        StartRoutine(Flay(Transform.Position, endGo!.Transform.Position, action));
    }

    public IEnumerator Flay(Vector2 startPos, Vector2 endPos, Action? action)
    {
        yield return null;
        var fx = ResourceData.HasInstance ? ResourceData.Instance.FXFlay : null;
        fx?.Instantiate(Transform);
        var pos = startPos;
        float d = Vector2.Distance(pos, endPos);
        while (d > ArriveDistance)
        {
            yield return null;
            pos += Vector2.Normalize(endPos - pos) * speed;
            d = Vector2.Distance(pos, endPos);
            Transform.Position = pos;
        }
        yield return new WaitForSeconds(RestSeconds);
        try { action?.Invoke(); }
        catch (Exception ex) { Log.Exception(ex, "item flight arrival"); }
        Destroy(GameObject);
    }
}
