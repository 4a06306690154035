using System.Collections;
using Tumble.Engine;

namespace Tumble;

/// <summary>The avatar. It registers itself as <see cref="Game.Player"/> while it exists.</summary>
public partial class MainPlayer : Behaviour
{
    /// <summary>Hazards and touch targets can kill it.</summary>
    public bool canHurt = true;

    /// <summary>True: every hit is fatal. False: a hit that leaves lives only starts the protective blink.</summary>
    public bool needReCreate = true;

    private Routine? protectRoutine;

    public bool CanHurt
    {
        get => canHurt;
        set
        {
            canHurt = value;
            if (!value) StartProtect();
        }
    }

    public bool NeedReCreate
    {
        get => needReCreate;
        set => needReCreate = value;
    }

    protected override void Awake() => Game.Player = this;

    protected override void OnDestroy()
    {
        if (Game.Player == this) Game.Player = null;
    }

    /// <summary>Starts (or restarts) the protective blink.</summary>
    public void StartProtect() => PublicBehaviourExt.StartRoutineSingleton(this, IE_Protect(), ref protectRoutine);

    /// <summary>The protective blink: 16 waits of 0.2 s, then the avatar can be hurt again.</summary>
    public virtual IEnumerator IE_Protect()
    {
        var wait = Yielders.GetWaitForSeconds(0.2f);
        for (int i = 0; i < 16; i++)
        {
            OnProtectBlink(i);
            yield return wait;
        }
        OnProtectBlink(-1);
        canHurt = true;
    }

    /// <summary>A blink step (−1 when the blink ends); the look is the avatar's.</summary>
    partial void OnBlink(int step);

    private void OnProtectBlink(int step) => OnBlink(step);

    /// <summary>Fatal-death effects; the death state then destroys the avatar or the level resets it.</summary>
    public void OnPlayerDeath() => OnFatalDeath();

    partial void OnFatalDeath();

    public bool SetBoxColliderEnable
    {
        set => SetCollider(value);
    }

    partial void SetCollider(bool enabled);
}
