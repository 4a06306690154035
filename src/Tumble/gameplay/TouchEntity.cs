/*
 * Ends the avatar's life when its collider meets this object, whether as a solid contact or as a
 * trigger: both callbacks lead to Touch, which decides whether the hit counts. Pause freezes the
 * animation through the animator's speed, and Reset undoes that and replays it.
 */
using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

/// <summary>What kills: touching it ends the avatar's life unless the avatar is protected.</summary>
public class TouchEntity : BaseAvatarEntity, IContactHandler, ITriggerHandler
{
    public Animator? animator;
    public bool catchJump;

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    public float Wight
    {
        set => SetWight(value);
    }

    /// <summary>The width of the target's picture and box; a target without either keeps its size.</summary>
    public void SetWight(float value)
    {
        var box = GetComponent<Engine.BoxCollider>();
        var image = GetComponent<ISized>();
        // One missing part leaves both unchanged, so picture and box never get different widths
        // here; a 40 by 10 box set to 60 becomes 60 by 10.
        if (box is null || image is null) return;
        image.Size = image.Size with { X = value };
        box.Size = box.Size with { X = value };
    }

    public void OnContactBegin(Contact contact) => Touch(contact.Other);
    public void OnContactEnd(Contact contact) { }
    public void OnTriggerEnter(Collider other) => Touch(other);
    public void OnTriggerExit(Collider other) { }

    private void Touch(Collider other)
    {
        var player = Game.Player;
        // The life check must come before the player is used below, as there may be none.
        if (!other.GameObject.Tag.Contains(MainPlayer.PlayerTag, StringComparison.Ordinal) || !player.IsAlive()) return;
        if (!player!.CanHurt) return;
        // With catchJump set, an avatar that is not jumping passes unharmed.
        if (catchJump && !player.jump) return;
        if (Game.HasInstance) Game.Instance.Death();
    }

    public override void Pause()
    {
        if (animator is not null) animator.speed = 0;
    }

    public override void Reset()
    {
        base.Reset();
        if (animator is null) return;
        animator.SetTrigger("RePlay");
        animator.speed = 1;
    }
}
