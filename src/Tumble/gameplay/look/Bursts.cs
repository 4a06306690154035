using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Where the play's bursts and flashes are made (a star caught, the avatar hurt, a landing's wall flash). With
/// reduced flashing a flash is left out and a burst becomes a few slow, faint particles that fade, so nothing
/// strobes across the screen.
/// </summary>
public static class Bursts
{
    /// <summary>A burst of <paramref name="fx"/> at <paramref name="position"/> under <paramref name="parent"/>, or null when none is made.</summary>
    public static GameObject? Spawn(Template? fx, Transform? parent, Vector2 position, float? rotation = null, bool isFlash = false)
    {
        if (fx is null) return null;
        bool gentle = AccessSettings.ReducedFlashing;
        if (gentle && isFlash) return null;
        var shelf = gentle ? null : World.Current.PerRun<BurstShelf>();
        if (shelf?.Take(fx, parent, position, rotation) is { } kept) return kept;
        var go = fx.Instantiate(parent);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        if (gentle) Soften(go);
        else shelf!.Keep(fx, go);
        return go;
    }

    private static void Soften(GameObject go)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>())
        {
            ps.startSpeed = new FloatRange(ps.startSpeed.min * 0.3f, ps.startSpeed.max * 0.3f);
            ps.startLifetime = new FloatRange(ps.startLifetime.min * 1.5f, ps.startLifetime.max * 1.5f);
            ps.startColor = ps.startColor.WithAlpha(ps.startColor.A * 0.45f);
            for (int i = 0; i < ps.bursts.Count; i++)
            {
                var b = ps.bursts[i];
                b.count = Math.Min(b.count, 6);
                ps.bursts[i] = b;
            }
        }
    }
}

/// <summary>
/// Bursts that have played out wait here, switched off, for the next burst of their kind: a tap or a landing
/// builds no new objects once the first few bursts exist. Softened bursts are not kept (the setting may change).
/// </summary>
internal sealed class BurstShelf
{
    private readonly Dictionary<Template, List<GameObject>> _made = new();

    public GameObject? Take(Template fx, Transform? parent, Vector2 position, float? rotation)
    {
        if (!_made.TryGetValue(fx, out var list)) return null;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var go = list[i];
            if (!go.IsAlive())
            {
                list.RemoveAt(i);
                continue;
            }
            if (go.ActiveSelf) continue;
            go.Transform.SetParent(parent);
            go.Transform.Position = position;
            if (rotation is { } r) go.Transform.Rotation = r;
            go.SetActive(true);
            return go;
        }
        return null;
    }

    /// <summary>From now on the burst switches itself off when it has played out, instead of going.</summary>
    public void Keep(Template fx, GameObject go)
    {
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>())
            if (ps.stopAction == ParticleStopAction.Destroy) ps.stopAction = ParticleStopAction.Disable;
        if (!_made.TryGetValue(fx, out var list)) _made[fx] = list = new List<GameObject>();
        list.Add(go);
    }
}
