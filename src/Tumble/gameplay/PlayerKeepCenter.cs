/*
 * Lowers its own transform, and so its children, while the tracked avatar is above a height limit,
 * until Reset restores the position saved in Awake.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>Sinks its children smoothly whenever the avatar climbs above <see cref="PlayerUp"/>.</summary>
public sealed class PlayerKeepCenter : Box2DEntity
{
    public Vector2 OrgionPos;
    public float PlayerUp = 350;
    public float SmoothTime = 1.5f;
    public Transform? Player;
    public MainPlayer? mainPlayer;

    protected override void Awake()
    {
        base.Awake();
        OrgionPos = Transform.Position;
    }

    public bool StartWorlk
    {
        get => false;
        set
        {
            // Assigning true or false alike rebinds to the current avatar.
            mainPlayer = Game.Player;
            Player = mainPlayer.IsAlive() ? mainPlayer!.Transform : null;
        }
    }

    protected override void Update()
    {
        // A put-away avatar is still alive, so Retired is checked too.
        if (!Player.IsAlive() || Player!.GameObject.Retired || Player.Position.Y <= PlayerUp) return;
        // Only the velocity is used: starting from zero each frame, it comes out negative above
        // PlayerUp.
        float v = 0;
        Smoothing.SmoothDamp(Player.Position.Y, PlayerUp, ref v, SmoothTime, Time.DeltaTime);
        Transform.Position += new Vector2(0, v);
    }

    public override void Reset() => Transform.Position = OrgionPos;
}
