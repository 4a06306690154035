/*
 * Enabling the object puts it back at StartGo and sets the static state that DanMuManager reads
 * before showing another; Update then steps it along the direction Awake fixed, and deactivating
 * it clears that state through OnDisable.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>One comment crossing from its start point to its end point, then hiding itself.</summary>
public sealed class TopDanmu : Behaviour
{
    private static TopDanmu? s_current;

    public static bool IsPlaying { get; private set; }

    public static TopDanmu? Current => s_current.IsAlive() ? s_current : null;

    /// <summary>Units per frame.</summary>
    public float speed = 2;
    public Transform? StartGo;
    public Transform? EndGo;
    public Vector2 moveDir;
    public Vector2 pos;

    protected override void Awake()
    {
        if (!StartGo.IsAlive() || !EndGo.IsAlive()) return;
        var d = EndGo!.Position - StartGo!.Position;
        moveDir = d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        pos = Transform.Position = StartGo.Position;
    }

    protected override void OnEnable()
    {
        s_current = this;
        if (StartGo.IsAlive()) pos = Transform.Position = StartGo!.Position;
        IsPlaying = true;
    }

    protected override void OnDisable()
    {
        if (s_current == this) s_current = null;
        IsPlaying = false;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        // The crossing runs leftwards: with the end at x = 7 and level steps from 10 to 8 to 6,
        // the Update after 6 hides it.
        if (EndGo.IsAlive() && EndGo!.Position.X > Transform.Position.X)
        {
            GameObject.SetActive(false);
            return;
        }
        // Placed before pos advances, so the first step shows the start point itself.
        Transform.Position = pos;
        pos += moveDir * speed;
    }
}
