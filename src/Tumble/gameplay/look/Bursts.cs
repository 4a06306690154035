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
        var go = fx.Instantiate(parent);
        go.Transform.Position = position;
        if (rotation is { } r) go.Transform.Rotation = r;
        if (gentle) Soften(go);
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
