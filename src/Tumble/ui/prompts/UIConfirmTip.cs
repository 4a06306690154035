using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

/// <summary>
/// The confirmation box: a message with "OK" and "Cancel". Asked to pause, it holds the game's time scale at 0
/// while it is up and gives back the scale that was in force before, whichever way it goes away.
/// </summary>
public sealed class UIConfirmTip : SingleWindow<UIConfirmTip>, IKeyboardWindow
{
    public Text? Desc;
    public GameObject? Cancel;
    public GameObject? OK;

    private Action? m_OnOKClick;
    private Action? m_OnCancelClick;
    private bool m_Pause;
    private bool _holdingPause;
    private float _timeScaleBefore = 1;

    protected override void Awake()
    {
        base.Awake();
        if (OK.IsAlive()) VexButtonEx.BindVexButton(OK!.Transform, (Action)OnOKClick);
        if (Cancel.IsAlive()) VexButtonEx.BindVexButton(Cancel!.Transform, (Action)OnCancelClick);
    }

    public static void Show(Action? onOKClick, string desc, bool hideCancel = false, bool pause = false, Action? onCancelClick = null) =>
        Instance.ShowConfirm(onOKClick, desc, hideCancel, pause, onCancelClick);

    public void ShowConfirm(Action? onOKClick, string desc, bool hideCancel = false, bool pause = false, Action? onCancelClick = null)
    {
        if (Desc.IsAlive()) Desc!.text = desc ?? "";
        m_OnOKClick = onOKClick;
        m_OnCancelClick = onCancelClick;
        m_Pause = pause;
        if (pause && !_holdingPause)
        {
            _timeScaleBefore = Time.TimeScale;
            _holdingPause = true;
            Time.TimeScale = 0;
        }
        // Without a cancel button the box still needs its OK to be closable.
        if (Cancel.IsAlive()) Cancel!.SetActive(!hideCancel);
        if (OK.IsAlive()) OK!.SetActive(true);
        Show();
    }

    public IReadOnlyList<GameObject?> NavTargets => [OK, Cancel];

    /// <summary>Esc answers "Cancel" where there is one; a box with only "OK" needs its answer.</summary>
    public void OnBackKey()
    {
        if (Cancel.IsAlive() && Cancel!.ActiveInHierarchy) OnCancelClick();
    }

    public void OnOKClick() => ExeClose(true);

    public void OnCancelClick() => ExeClose(false);

    private void ExeClose(bool isOK)
    {
        if (m_Pause) ReleasePause();
        var callback = isOK ? m_OnOKClick : m_OnCancelClick;
        m_OnOKClick = m_OnCancelClick = null;
        Hide(null);
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, isOK ? "confirm OK" : "confirm cancel"); }
    }

    public override void OnHide() => ReleasePause();

    private void ReleasePause()
    {
        if (!_holdingPause) return;
        _holdingPause = false;
        Time.TimeScale = _timeScaleBefore;
    }
}
