using System.Collections;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;

/// <summary>
/// Base of every window: a singleton component that shows and hides its direct child "Window" (all of its
/// visible content), playing the animator states "show" and "hide" when it has an animator. Windows override
/// <see cref="OnShow"/> and <see cref="OnHide"/>; one that overrides the creation hook calls this one first.
/// </summary>
public abstract class SingleWindow<T> : SingletonComponent<T>, IMutexWindow where T : SingleWindow<T>
{
    public GameObject? windowGO;
    /// <summary>The dimming background "Window/BlackMask", if the layout has one.</summary>
    public Transform? m_BlackMask;
    public Image? m_BlackMaskImage;
    public bool m_HadShowed;
    public bool m_Inited;
    public Animator? m_Animator;
    public AnimatorController? animatorController;

    private Routine? _hideRoutine;

    /// <summary>The window; its layout is built first when the UI root has not built it yet (<see cref="DeferredWindows"/>).</summary>
    public static new T Instance
    {
        get
        {
            if (!m_instance.IsAlive()) DeferredWindows.TryBuild(typeof(T).Name);
            return SingletonComponent<T>.Instance;
        }
    }

    /// <summary>Whether the window exists; a layout still waiting to be built is built now.</summary>
    public static new bool HasInstance
    {
        get
        {
            if (!m_instance.IsAlive()) DeferredWindows.TryBuild(typeof(T).Name);
            return m_instance.IsAlive();
        }
    }

    /// <summary>Shows the window of this layout, or says which window is missing (a layout that failed to build).</summary>
    protected static bool ShowOrWarn(string what)
    {
        if (!HasInstance)
        {
            Log.Warning("window not available: " + what);
            return false;
        }
        Instance.Show();
        return true;
    }
    private Action? _joinedHideActions;

    protected override void Awake()
    {
        base.Awake();
        if (!m_Animator.IsAlive()) m_Animator = GetComponent<Animator>();
        if (m_Animator.IsAlive()) animatorController = m_Animator!.runtimeAnimatorController;
        TryInit();
    }

    public void TryInit()
    {
        if (m_Inited) return;
        m_Inited = true;
        var window = Transform.Find("Window");
        if (window is not null)
        {
            windowGO = window.GameObject;
            m_BlackMask = window.Find("BlackMask");
            m_BlackMaskImage = m_BlackMask?.GameObject.GetComponent<Image>();
        }
        else
        {
            Log.Error("Can not find Window in Children! " + GameObject.Name + " " + typeof(T).Name);
        }
        SingleWindowManager.Add(this);
    }

    public virtual bool IsVisible => windowGO.IsAlive() && windowGO!.ActiveSelf;

    public bool IsHiding => IsVisible && _hideRoutine is { IsDone: false };

    public virtual void Show()
    {
        if (!m_HadShowed)
        {
            if (!UIText.IsSourceLanguage()) OnLocalize();
            m_HadShowed = true;
        }
        DoShow();
    }

    /// <summary>Translates the layout's static texts; runs once, at the first show in another language.</summary>
    public virtual void OnLocalize() => UIText.LocalizeStaticTexts(windowGO);

    public void DoShow()
    {
        if (!windowGO.IsAlive())
        {
            TryInit();
            if (!windowGO.IsAlive()) return;
        }
        if (windowGO!.ActiveSelf)
        {
            // Shown again while its hide still plays (a quick way back into a level): the hide is given up, with
            // its action, and the window stays; otherwise the hide would end in a window that was asked to show.
            if (_hideRoutine is null || _hideRoutine.IsDone) return;
            StopRoutine(_hideRoutine);
            _hideRoutine = null;
            _joinedHideActions = null;
            StartRoutine(IE_DoShowAni());
            OnShow();
            return;
        }
        windowGO.SetActive(true);
        StartRoutine(IE_DoShowAni());
        OnShow();
    }

    /// <summary>
    /// Plays the "show" state and says in the log when it has played through (the window stands still and takes
    /// taps where its layout puts them): what a script driving the real window waits for instead of guessing.
    /// </summary>
    public virtual IEnumerator IE_DoShowAni()
    {
        if (m_Animator.IsAlive())
        {
            m_Animator!.CrossFadeInFixedTime("show", 0);
            yield return WaitForEndOfFrame.Instance;
            while (IsVisible && m_Animator.IsAlive() && m_Animator.IsActiveAndEnabled
                   && m_Animator.GetCurrentAnimatorStateInfo(0) is { } info && info.IsName("show") && info.normalizedTime < 1)
                yield return WaitForEndOfFrame.Instance;
        }
        if (IsVisible && (_hideRoutine is null || _hideRoutine.IsDone)) Log.Info("window shown: " + typeof(T).Name);
    }

    /// <summary>
    /// Plays every clip of the controller whose name contains "hide" (as the state "hide") to its end, then runs
    /// <paramref name="action"/>, deactivates the window and calls <see cref="OnHide"/>.
    /// </summary>
    public virtual IEnumerator IE_DoHideAni(Action? action)
    {
        // An animator that is switched off would never reach the end of its clip.
        if (!m_Animator.IsAlive() || animatorController is null || !m_Animator!.IsActiveAndEnabled)
        {
            FinishHide(action);
            yield break;
        }
        foreach (var clip in animatorController.animationClips)
        {
            if (!clip.Name.Contains("hide", StringComparison.Ordinal)) continue;
            m_Animator.CrossFadeInFixedTime("hide", 0);
            yield return WaitForEndOfFrame.Instance;
            var info = m_Animator.GetCurrentAnimatorStateInfo(0);
            while (info.normalizedTime < 1)
            {
                info = m_Animator.GetCurrentAnimatorStateInfo(0);
                yield return WaitForEndOfFrame.Instance;
            }
        }
        FinishHide(action);
    }

    private void FinishHide(Action? action)
    {
        Invoke(action);
        var joined = _joinedHideActions;
        _joinedHideActions = null;
        Invoke(joined);
        if (windowGO.IsAlive()) windowGO!.SetActive(false);
        OnHide();
    }

    private void Invoke(Action? action)
    {
        if (action is null) return;
        try { action(); }
        catch (Exception ex) { Log.Exception(ex, "hide action of " + typeof(T).Name); }
    }

    public virtual void Hide(Action? action = null)
    {
        if (!IsVisible) return;
        // A hide already under way takes the new action along, so the window hides (and reports it) once.
        if (_hideRoutine is not null && !_hideRoutine.IsDone)
        {
            _joinedHideActions += action;
            return;
        }
        _hideRoutine = StartRoutine(IE_DoHideAni(action));
    }

    public virtual void OnShow() { }

    public virtual void OnHide() { }

    /// <summary>Plays a named sound of the shared resource data on the effect player.</summary>
    public void PlayAudio(string audioName) => UIAudio.PlayEffect?.Invoke(audioName);
}
