using Tumble.Engine;
using Tumble.Engine.Animation;

namespace Tumble;

/// <summary>
/// A tutorial pop-up of the in-level window. Showing it activates its animated picture; a tap on the picture
/// fires the animator's <see cref="HideName"/> trigger, whose clip plays it out and switches it off.
/// </summary>
public sealed class LevelGuide : Behaviour
{
    public Animator? guidAnimator;
    public const string ShowState = "show";

    public string HideName = "Hide";

    protected override void Awake()
    {
        if (!guidAnimator.IsAlive()) return;
        var listener = global::UIEventListener.Get(guidAnimator!.GameObject);
        if (listener is not null) listener.onClick = _ => OnClickGuide();
    }

    public bool ShowAnimator
    {
        set
        {
            if (!guidAnimator.IsAlive()) return;
            var go = guidAnimator!.GameObject;
            if (value == go.ActiveSelf) return;
            go.SetActive(value);
            // The hide clip leaves the animator at its end, which switches the picture off again: start over.
            if (value && guidAnimator.HasState(ShowState)) guidAnimator.Play(ShowState);
            _shownLogged = false;
        }
    }

    private bool _shownLogged;

    /// <summary>Says in the log once the picture has played its opening through (it then stands still to be seen).</summary>
    protected override void Update()
    {
        if (_shownLogged || !IsShown || !guidAnimator!.IsActiveAndEnabled) return;
        var info = guidAnimator.GetCurrentAnimatorStateInfo(0);
        if (info.IsName(ShowState) && info.normalizedTime < 1) return;
        _shownLogged = true;
        Log.Info("guide shown: " + Name);
    }

    public bool IsShown => guidAnimator.IsAlive() && guidAnimator!.GameObject.ActiveSelf;

    public void OnClickGuide()
    {
        if (guidAnimator.IsAlive()) guidAnimator!.SetTrigger(HideName);
    }
}
