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
        Bursts.Spawn(res.FxStarDestory, Transform.Parent, Transform.Position);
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
