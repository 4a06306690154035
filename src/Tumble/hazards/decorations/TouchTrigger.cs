using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

/// <summary>Plays an animation (and an effect) once, the first time the avatar touches it.</summary>
public sealed class TouchTrigger : BaseAvatarEntity, ITriggerHandler
{
    public string AnimationName = "";
    public Animator? animator;
    public Template? Fx;
    public bool trigger;

    public void OnTriggerEnter(Collider other)
    {
        if (trigger || !other.GameObject.Tag.Contains(MainPlayer.PlayerTag, StringComparison.Ordinal)) return;
        trigger = true;
        if (animator is null) return;
        Fx?.Instantiate(animator.Transform);
        if (!string.IsNullOrEmpty(AnimationName)) animator.Play(AnimationName);
    }

    public void OnTriggerExit(Collider other) { }
}

/// <summary>Fires the "SpeedDownHit" trigger of its object's animation each time the object is enabled.</summary>
public sealed class PlayAnimationWhenEnabled : Behaviour
{
    public Animator? animator;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    protected override void OnEnable() => animator?.SetTrigger("SpeedDownHit");
}

/// <summary>A designer aid: names whatever enters its trigger area in the error log, where it cannot be missed.</summary>
public sealed class log_trigger : Behaviour, ITriggerHandler
{
    public void OnTriggerEnter(Collider other) => Log.Error("log_trigger " + Transform.HierarchyPath + ": " + other.GameObject.Name + " entered");

    public void OnTriggerExit(Collider other) { }
}
