/*
 * Keeps the control's visibility in step with the recorder: a press changes the recording state,
 * then RefreshRecordBtn reads it again and shows or hides the window.
 */
using Brindle;
using Tumble;
using Tumble.Engine;

/// <summary>The screen-recording control: shown while a recording runs or waits for its preview.</summary>
public sealed class UIReplayCtr : SingleWindow<UIReplayCtr>
{
    public Transform? m_RecordBtn;
    public RecordBtnView? m_RecordBtnView;

    protected override void Awake()
    {
        base.Awake();
        m_RecordBtn ??= UIUtil.FindChild(Transform, "RecordBtn");
        m_RecordBtnView = new RecordBtnView(m_RecordBtn);
        WindowButtons.Bind(m_RecordBtn?.GameObject, _ => OnClickStopRecording());
    }

    public void OnClickStopRecording()
    {
        m_RecordBtnView?.ChangeState();
        RefreshRecordBtn();
    }

    public void RefreshRecordBtn()
    {
        // Refresh also reports stopped when the button has no live icon, so the window hides then
        // too.
        var state = m_RecordBtnView?.Refresh() ?? SDKMgr.RecordState.Stoping;
        if (state != SDKMgr.RecordState.Stoping) Show();
        else Hide();
    }
}
