using System.Collections;
using System.Numerics;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The avatar. While attached it never moves by itself: its current piece moves it every physics step. A tap
/// launches it; in flight it is a fast body on a straight line until a piece takes it again, and a ray cast along
/// its velocity catches the items ahead of it.
/// </summary>
public class MainPlayer : BaseAvatarEntity
{
    public const string PlayerTag = "Player";
    public const float CatchRayLength = 100f;
    private const float StartSpeed = 400, StartJumpSpeed = 8000;
    private static readonly Vector2 StartSize = new(100, 100);

    public bool bSetJumpFalseNextStep;
    public bool jump;
    public bool canHurt = true;
    public bool needReCreate = true;
    public float speed = StartSpeed;
    public float jumpSpeed = StartJumpSpeed;
    private Rigidbody? _rigidbody;
    public Vector2 velocity;
    public Vector2 moveDir;
    private IAvatarLook? iconAnimator;
    public BaseGeometric? lastGeometric;
    public BaseGeometric? curGeometric;
    public GameObject? FxTuoWei;
    private Routine? protectRoutine;
    private readonly List<RaycastHit> _hits = new();
    private int _backGroundLayer = -2;

    public bool Jump
    {
        get => jump;
        set
        {
            if (value) jump = true;
            else bSetJumpFalseNextStep = true;
        }
    }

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

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public float JumpSpeed => jumpSpeed;

    public Rigidbody Rigidbody => _rigidbody.IsAlive() ? _rigidbody! : (_rigidbody = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>());

    public IAvatarLook? IconAnimator => iconAnimator ??= GameObject.GetComponentInChildren<IAvatarLook>(true);

    public Vector2 Velocity
    {
        get => Rigidbody.Velocity;
        set
        {
            Rigidbody.Velocity = value;
            velocity = value;
        }
    }

    public Vector2 MoveDir
    {
        get => moveDir;
        set => moveDir = value == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(value);
    }

    /// <summary>The direction of the last set velocity in degrees, counter-clockwise from +x, in [0, 360).</summary>
    public float ForwardAngle => AngleOf(velocity);

    public static float AngleOf(Vector2 v)
    {
        if (v == Vector2.Zero) return 0;
        float a = MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(v), Vector2.UnitX), -1f, 1f)) * 180f / MathF.PI;
        return v.Y < 0 ? 360 - a : a;
    }

    public bool SetBoxColliderEnable
    {
        set => BoxCollider.Enabled = value;
    }

    protected override void Awake()
    {
        base.Awake();
        BecomeTheAvatar();
    }

    private void BecomeTheAvatar()
    {
        Game.Player = this;
        var body = Rigidbody;
        body.BodyType = RigidbodyType.Dynamic;
        body.ContinuousCollision = true;
        body.FixedRotation = true;
        if (Game.curLevel.IsAlive() && FollowPlayer.Current.IsAlive())
            FollowPlayer.Current!.StartWorlk = Game.curLevel!.bFollowPlayer;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Game.Player == this) Game.Player = null;
    }

    protected override void FixedUpdate()
    {
        if (!curGeometric.IsAlive()) return;
        if (bSetJumpFalseNextStep)
        {
            bSetJumpFalseNextStep = false;
            jump = false;
        }
        else if (jump)
        {
            RaycastHit();
        }
        curGeometric!.update(Time.FixedDeltaTime);
    }

    protected override void Update()
    {
        // While a window holds game time (the pause window and what it opens: the settings, a calibration tapped
        // along with the same key) the key is the window's, not a launch waiting for the level to go on.
        if (Time.TimeScale > 0 && ControlBindings.Current.Down(ControlAction.Tap)) DoJump();
    }

    /// <summary>
    /// The player's jump request; ignored unless the avatar stands on a piece in play. While a kept run is played
    /// back only its own taps (<paramref name="fromPlayback"/>) count, whichever way the player taps.
    /// </summary>
    public void DoJump(bool fromPlayback = false)
    {
        if (!fromPlayback && ReplayPlayback.Current.Active) return;
        if (!curGeometric.IsAlive() || GameStateManager.Instance.IsLoading) return;
        if (GameStateManager.Instance.CurState is not DungeoState) return;
        if (Game.curLevel.IsAlive() && Game.curLevel!.bFinish()) return;
        if (jump) return;
        jump = true;
        RunRecorder.Current.Tapped();
        RaycastHit();
        curGeometric!.OnJump();
        var res = ResourceData.Instance;
        Sfx.Play(res.AudioJump);
        ShowTrail();
        float angle = ForwardAngle;
        if (Game.curLevel.IsAlive()) Bursts.Spawn(res.FXJump, Game.curLevel!.Transform, Transform.Position, angle);
        var look = IconAnimator;
        if (look is not null)
        {
            look.Transform.Rotation = angle;
            look.Play(AvatarStates.Jump);
        }
    }

    /// <summary>The catch ray: items ahead along the velocity are caught until something else blocks the ray.</summary>
    public void RaycastHit()
    {
        var v = Rigidbody.Velocity;
        var d = v == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(v);
        if (_backGroundLayer == -2) _backGroundLayer = Layers.NameToLayer("BackGround");
        // The ray reaches at least as far as the avatar travels in one physics step: at the jump speed a step
        // covers 160 units, so a 100-unit ray alone left a stretch of every flight where a star in the path was
        // flown through without being caught.
        float reach = MathF.Max(CatchRayLength, v.Length() * Time.FixedDeltaTime);
        Physics.RaycastAll(Transform.Position, d, reach, _hits);
        foreach (var hit in _hits)
        {
            var go = hit.GameObject;
            if (go == GameObject) continue;
            if (curGeometric.IsAlive() && curGeometric!.isMyGroup(go)) continue;
            if (go.Layer == _backGroundLayer) continue;
            var item = go.GetComponent<ItemEntity>();
            if (item is null) break;
            if (!item.Catching) item.Catching = true;
        }
        _hits.Clear();
    }

    public override void Pause()
    {
        moveDir = Vector2.Zero;
        Velocity = Vector2.Zero;
    }

    public override void Reset()
    {
        if (Game.HasInstance) Transform.SetParent(Game.Instance.Transform);
        lastGeometric = null;
        curGeometric = null;
        speed = MathF.Abs(speed);
        if (MainPlayerConfig.list.Count > 0) Transform.Position = MainPlayerConfig.list[0].Transform.Position;
        size = new Vector2(100, 100);
    }

    /// <summary>The avatar's size in world units (its rectangle).</summary>
    public Vector2 size = StartSize;

    /// <summary>
    /// Put away after a death instead of destroyed (see <see cref="Level.CreatePlayer"/>): it leaves the level's
    /// registry and is no longer the avatar, as when destroyed; its trail is put away with it.
    /// </summary>
    internal void PutAway()
    {
        list.Remove(this);
        if (Game.Player == this) Game.Player = null;
        PutAwayTrail();
    }

    /// <summary>
    /// The flight's trail behind the avatar: the one put away at the last landing comes back empty, as a new one
    /// would be, so a jump builds no trail; the first is made from <see cref="ResourceData.FXTuoWei"/>.
    /// </summary>
    public void ShowTrail()
    {
        if (FxTuoWei.IsAlive() && FxTuoWei!.Retired)
        {
            FxTuoWei.Transform.Position = Transform.Position;
            FxTuoWei.GetComponent<TrailRenderer>()?.Clear();
            World.Current.Reinstate(FxTuoWei);
            return;
        }
        var trail = ResourceData.HasInstance ? ResourceData.Instance.FXTuoWei : null;
        if (FxTuoWei.IsAlive() || trail is null) return;
        FxTuoWei = trail.Instantiate(Transform);
        FxTuoWei.Transform.Position = Transform.Position;
    }

    /// <summary>A trail is drawn behind the avatar now.</summary>
    public bool TrailShowing => FxTuoWei.IsAlive() && !FxTuoWei!.Retired;

    /// <summary>The trail ends (a landing, a gate, a death): it is put away for the next flight.</summary>
    public void PutAwayTrail()
    {
        if (FxTuoWei.IsAlive()) World.Current.Retire(FxTuoWei!);
    }

    /// <summary>
    /// Taken back for a new run: everything a run changed goes back to how a new avatar stands (its pose is the
    /// caller's), before it is reinstated.
    /// </summary>
    internal void ResetAsNew()
    {
        bSetJumpFalseNextStep = jump = false;
        canHurt = needReCreate = true;
        speed = StartSpeed;
        jumpSpeed = StartJumpSpeed;
        velocity = moveDir = Vector2.Zero;
        lastGeometric = curGeometric = null;
        protectRoutine = null;
        _hits.Clear();
        size = StartSize;
        var body = Rigidbody;
        body.Paused = false;
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 0;
        var box = BoxCollider;
        box.Enabled = true;
        box.IsTrigger = false;
        if (IconAnimator is AvatarLook look) look.ResetAsNew();
    }

    /// <summary>Reinstated: in the level's registry again and the avatar, as a new one is when it wakes.</summary>
    internal void TakenBack()
    {
        if (!list.Contains(this)) list.Add(this);
        BecomeTheAvatar();
    }

    public void OnPlayerDeath()
    {
        SpawnHurtEffect();
        if (ResourceData.HasInstance && ResourceData.Instance.dicAudio.TryGetValue("Hurt", out var hurt)) Sfx.Play(hurt);
        Game.curLevel?.Shake(1);
        Velocity = Vector2.Zero;
        bSetJumpFalseNextStep = true;
        PutAwayTrail();
    }

    /// <summary>Starts (or restarts) the protective blink.</summary>
    public void StartProtect() => PublicBehaviourExt.StartRoutineSingleton(this, IE_Protect(), ref protectRoutine);

    /// <summary>The protective blink: 16 waits of 0.2 s alternating the icon's alpha, then hurtable again.</summary>
    public IEnumerator IE_Protect()
    {
        var icon = FindIcon();
        SpawnHurtEffect();
        var res = ResourceData.Instance;
        Sfx.Play(res.AudioStar);
        if (res.dicAudio.TryGetValue("Hurt", out var hurt)) Sfx.Play(hurt);
        if (icon is null)
        {
            canHurt = true;
            yield break;
        }
        var wait = Yielders.GetWaitForSeconds(0.2f);
        for (int i = 0; i < 16; i++)
        {
            // With reduced flashing the avatar stays dimmed for the protection instead of blinking.
            float alpha = AccessSettings.ReducedFlashing ? 0.5f : i % 2 == 0 ? 0.3f : 1f;
            icon.Tint = Color.White.WithAlpha(alpha);
            yield return wait;
        }
        icon.Tint = Color.White;
        canHurt = true;
    }

    private ITinted? FindIcon()
    {
        var tinted = new List<ITinted>();
        GameObject.GetComponentsInChildren(tinted, includeInactive: true);
        foreach (var t in tinted)
            if (t is Component c && c.GameObject != GameObject && c.GameObject.Name == "Icon") return t;
        return null;
    }

    private void SpawnHurtEffect()
    {
        if (!Game.curLevel.IsAlive()) return;
        Bursts.Spawn(ResourceData.Instance.FxPlayerDestory, Game.curLevel!.Transform, Transform.Position);
    }
}

/// <summary>The avatar's animated look: the "playeraction" (jump) and "playerspringback" (landing) states.</summary>
public interface IAvatarLook
{
    Transform Transform { get; }
    void Play(string state);
}

public static class AvatarStates
{
    public const string Jump = "playeraction";
    public const string SpringBack = "playerspringback";
}

/// <summary>Something whose colour can be set (the avatar's icon blinks through it).</summary>
public interface ITinted
{
    Color Tint { get; set; }
}
