using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A line that hides and shows again every <see cref="hideTime"/> seconds (counted at half rate under the
/// speed-down). Its timer starts <see cref="delayTime"/> seconds after the level does, and the line hides in the
/// first frame its timer runs. An avatar standing on it when it hides falls off its back at half the jump speed.
/// </summary>
public class CanHideGeometricLine : GeometricLine
{
    public float delayTime;
    public bool bStart;
    public float passTime;
    public bool bHide;
    public float hideTime = 2;
    public HidingLineLook? Image;

    /// <summary>Seconds of the line's own clock until its next hide or show (0 while its timer waits to start).</summary>
    public float TimeToToggle => bStart ? MathF.Max(0, hideTime - passTime) : 0;

    protected override void Awake()
    {
        base.Awake();
        Image = GetComponent<HidingLineLook>();
        if (Image is null) Log.Error("hiding line " + Name + " has no picture of its own");
        passTime = hideTime;
        bHide = false;
    }

    protected override void Start() => StartTimer();

    /// <summary>Game time waited of the delay so far, in fixed steps; negative before the first step.</summary>
    private double _delayWaited;

    /// <summary>Whether a level change was on screen at the last frame update (the step after it acts on it).</summary>
    private bool _passShowSeen;

    private void StartTimer()
    {
        bStart = false;
        _delayWaited = -Time.FixedDeltaTime;
        _passShowSeen = Level.PassShowTime;
    }

    protected override void Update() => _passShowSeen = Level.PassShowTime;

    /// <summary>The delay as a timed wait of that many seconds counts it.</summary>
    private const double DelayTolerance = 1e-5;

    /// <summary>
    /// The line's clock runs on the physics step, like the avatar it hides from: the same steps of play meet the
    /// line in the same phase however the frames fell. Its first step only starts the clock (the level's first
    /// frame update would), so with a delay the clock starts on the step after the delay has passed.
    /// </summary>
    protected override void FixedUpdate()
    {
        float dt = Time.FixedDeltaTime;
        if (!bStart)
        {
            _delayWaited += dt;
            if (_delayWaited >= delayTime - DelayTolerance) bStart = true;
            return;
        }
        bool slow = Game.HasInstance && Game.Instance.bSpeedDown;
        passTime += slow ? dt * 0.5f : dt;
        if (passTime <= hideTime) return;
        passTime = 0;
        if (bHide) Show();
        else if (!_passShowSeen) Hide();
    }

    public void Hide()
    {
        var player = Game.Player;
        if (Level.PassShowTime || !player.IsAlive()) return;
        bHide = true;
        if (!player!.jump && IsStandingOnMe(player))
        {
            player.jump = true;
            DetachPlayer(player);
            RaiseExit();
            player.Velocity = -Transform.Up * player.jumpSpeed * 0.5f;
        }
        if (Image is not null) Image.Shown = false;
        BoxCollider.Enabled = false;
    }

    public void Show()
    {
        bHide = false;
        if (Image is not null) Image.Shown = true;
        BoxCollider.Enabled = true;
        BoxCollider.IsTrigger = false;
    }

    /// <summary>Shown, its timer back at the start and waiting out its delay again, as the level built it.</summary>
    public override void Reset()
    {
        base.Reset();
        passTime = hideTime;
        bHide = false;
        if (Image is not null) Image.Shown = true;
        StartTimer();
    }

    private bool IsStandingOnMe(MainPlayer player) =>
        player.curGeometric == this || (player.curGeometric is CheckEndEdge edge && edge.baseGeometric == this);
}
