using System.Collections;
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

    protected override void Start()
    {
        if (delayTime > 0)
        {
            bStart = false;
            StartRoutine(WaitForDelayEnd());
        }
        else
        {
            bStart = true;
        }
    }

    public IEnumerator WaitForDelayEnd()
    {
        yield return Yielders.GetWaitForSeconds(delayTime);
        bStart = true;
    }

    protected override void Update()
    {
        if (!bStart) return;
        bool slow = Game.HasInstance && Game.Instance.bSpeedDown;
        passTime += slow ? Time.DeltaTime * 0.5f : Time.DeltaTime;
        if (passTime <= hideTime) return;
        passTime = 0;
        if (bHide) Show();
        else Hide();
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

    private bool IsStandingOnMe(MainPlayer player) =>
        player.curGeometric == this || (player.curGeometric is CheckEndEdge edge && edge.baseGeometric == this);
}
