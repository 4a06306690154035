using System.Collections;
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Everything the avatar can catch. Caught by the catch ray (or by touch when allowed), it vanishes after the
/// time the flying avatar needs to reach it (distance ÷ jump speed), then runs its reward.
/// </summary>
public class ItemEntity : BaseAvatarEntity, ITriggerHandler
{
    public bool bOnlyCatchJump = true;
    protected bool catching;
    public float distance;
    public float delayTime;

    public virtual bool Catching
    {
        get => catching;
        set
        {
            if (catching) return;
            catching = value;
            if (!value) return;
            var player = Game.Player;
            distance = player.IsAlive() ? Vector2.Distance(Transform.Position, player!.Transform.Position) : 0;
            float js = player.IsAlive() ? player!.jumpSpeed : 8000;
            delayTime = js > 0 ? distance / js : 0;
            OnCaught();
            StartRoutine(DelayDestory());
        }
    }

    /// <summary>Between the timing and the vanishing routine (a star leaves the level's list here).</summary>
    protected virtual void OnCaught() { }

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Collider>() is null)
        {
            var c = GameObject.AddComponent<CircleCollider>();
            c.Radius = 30;
            c.IsTrigger = true;
        }
    }

    public virtual IEnumerator DelayDestory()
    {
        yield return new WaitForSeconds(delayTime);
        SpawnVanishEffect();
        Action();
        Destroy(GameObject);
    }

    protected void SpawnVanishEffect()
    {
        var res = ResourceData.Instance;
        if (res.FxStarDestory is not null)
        {
            var fx = res.FxStarDestory.Instantiate(Transform.Parent);
            fx.Transform.Position = Transform.Position;
        }
        Sfx.Play(res.AudioStar);
    }

    public virtual void Action() { }

    public void OnTriggerEnter(Collider other)
    {
        if (!bOnlyCatchJump && other.GameObject.Tag == MainPlayer.PlayerTag) Catching = true;
    }

    public void OnTriggerExit(Collider other) { }

    /// <summary>Stops the avatar and passes the level: the winning step shared by every win condition.</summary>
    protected static void WinWithStandingPlayer(MainPlayer player) => Level.Win(player);
}

/// <summary>A star: counted as collected the moment it is caught, gone when the avatar reaches it.</summary>
public class StarEntity : ItemEntity
{
    private bool _bBig;

    public bool bBig
    {
        set
        {
            if (value == _bBig) return;
            _bBig = value;
            if (value && GetComponent<CircleCollider>() is CircleCollider c) c.Radius *= 2;
        }
    }

    public bool IsBig => _bBig;

    protected override void OnCaught() => Level.starList.Remove(GameObject);

    public override void Action()
    {
        var player = Game.Player;
        if (!Game.curLevel.IsAlive() || !player.IsAlive() || player!.jump || !player.BoxCollider.Enabled) return;
        if (Game.curLevel!.bFinish()) WinWithStandingPlayer(player);
    }
}

/// <summary>A goal: when it has vanished and the avatar stands, the level is won whatever stars remain.</summary>
public sealed class PassLevelEntity : StarEntity
{
    public override IEnumerator DelayDestory()
    {
        yield return new WaitForSeconds(delayTime);
        SpawnVanishEffect();
        while (Game.Player.IsAlive() && Game.Player!.jump) yield return null;
        var player = Game.Player;
        if (Game.curLevel.IsAlive() && player.IsAlive() && player!.BoxCollider.Enabled) WinWithStandingPlayer(player);
        Destroy(GameObject);
    }
}

/// <summary>A collectable that adds to the HUD's score.</summary>
public sealed class ScoreEntity : ItemEntity
{
    public static Action? AddScore { get => Hooks.Current.AddScore; set => Hooks.Current.AddScore = value; }
    public override void Action() => AddScore?.Invoke();
}

/// <summary>A collectable whose reward (extra time) has no effect in this game.</summary>
public sealed class TimeEntity : ItemEntity
{
    public override void Action() { }
}

/// <summary>What kills: touching it ends the avatar's life unless the avatar is protected.</summary>
public class TouchEntity : BaseAvatarEntity, IContactHandler, ITriggerHandler
{
    public IAnimatorLike? animator;
    public bool catchJump;

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<IAnimatorLike>();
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
        if (!other.GameObject.Tag.Contains(MainPlayer.PlayerTag, StringComparison.Ordinal) || !player.IsAlive()) return;
        if (!player!.CanHurt) return;
        if (catchJump && !player.jump) return;
        if (Game.HasInstance) Game.Instance.Death();
    }

    public override void Pause()
    {
        if (animator is not null) animator.Speed = 0;
    }

    public override void Reset()
    {
        if (animator is null) return;
        animator.SetTrigger("RePlay");
        animator.Speed = 1;
    }
}

/// <summary>An animation state machine as gameplay sees it (speed, triggers, float parameters, states).</summary>
public interface IAnimatorLike
{
    float Speed { get; set; }
    void SetTrigger(string name);
    void SetFloat(string name, float value);
    void Play(string state);
}

/// <summary>Something with a size in world units (an image, a segment) that gameplay resizes.</summary>
public interface ISized
{
    Vector2 Size { get; set; }
}

/// <summary>Starts the star's twinkle at a random speed so the stars do not blink in step.</summary>
public sealed class StarAlpha : Behaviour
{
    public IAnimatorLike? animator;

    protected override void Awake()
    {
        animator = GetComponent<IAnimatorLike>();
        animator?.SetFloat("SpeedScale", 0.2f + (float)Random.Shared.NextDouble() * 0.8f);
    }
}
