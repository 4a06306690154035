/*
 * Keeps the state of a screen recording in two flags, from which VexSDK_RecordState derives its
 * answer. A native report sets m_VexSDK_IsRecording; VexSDK_StopRecord clears it and, when a
 * preview is wanted, sets m_VexSDK_WaitingPreview, which the wait routine clears when it ends or
 * VexSDK_CancelWaitRecordPreview clears sooner. Each routine is held in a task field and stopped
 * before another of its kind starts, so two waits cannot clear the flag at different times.
 */
using System.Collections;
using Tumble;
using Tumble.Engine;
using CorTask = Tumble.RoutineManager.CorTask;

namespace Brindle;

public partial class SDKMgr
{
    public enum RecordState
    {
        Stoping = 0,
        Recording = 1,
        WaitingPreview = 2,
    }

    /// <summary>Real seconds the recording's preview is waited for after a recording stops.</summary>
    public const float RecordPreviewSeconds = 5f;

    private CorTask? m_VexSDK_WaitRecordPreviewTask;
    private CorTask? m_VexSDK_CheckRecordRealStartTask;
    private bool m_VexSDK_WaitingPreview;
    private bool m_VexSDK_IsRecording;

    /// <summary>No platform of this game offers screen recording.</summary>
    public bool VexSDK_RecordAvailable() => false;

    /// <summary>
    /// Waiting wins over recording: a recording reported during the preview wait shows as
    /// WaitingPreview until that wait ends or is cancelled.
    /// </summary>
    public RecordState VexSDK_RecordState() =>
        m_VexSDK_WaitingPreview ? RecordState.WaitingPreview
        : m_VexSDK_IsRecording ? RecordState.Recording
        : RecordState.Stoping;

    /// <summary>
    /// Nothing in the game starts a native recording; a native recorder reports here that one has started.
    /// </summary>
    public void VexSDK_OnNativeRecordStarted()
    {
        m_VexSDK_IsRecording = true;
        Log.Info("SDKMgr: screen recording started");
    }

    public void VexSDK_StartRecord()
    {
        RoutineManager.StopTaskRef(ref m_VexSDK_CheckRecordRealStartTask);
        if (!m_VexSDK_IsRecording)
        {
            Log.Warning("SDKMgr: screen recording is not available on this platform; nothing was started");
            return;
        }
        m_VexSDK_CheckRecordRealStartTask = new CorTask(IE_CheckRecordRealStart(), true);
    }

    /// <summary>
    /// A second call returns at once because the first cleared the recording flag, so it does not
    /// restart a preview wait already running.
    /// </summary>
    public void VexSDK_StopRecord(bool preview)
    {
        if (!m_VexSDK_IsRecording) return;
        RoutineManager.StopTaskRef(ref m_VexSDK_CheckRecordRealStartTask);
        m_VexSDK_IsRecording = false;
        if (!preview) return;
        m_VexSDK_WaitingPreview = true;
        RoutineManager.StopTaskRef(ref m_VexSDK_WaitRecordPreviewTask);
        m_VexSDK_WaitRecordPreviewTask = new CorTask(IE_WaitRecordPreview(), true);
    }

    public void VexSDK_CancelWaitRecordPreview()
    {
        if (!m_VexSDK_WaitingPreview) return;
        RoutineManager.StopTaskRef(ref m_VexSDK_WaitRecordPreviewTask);
        m_VexSDK_WaitingPreview = false;
    }

    private static IEnumerator IE_CheckRecordRealStart()
    {
        yield return Yielders.EndOfFrame;
        yield return Yielders.EndOfFrame;
    }

    private IEnumerator IE_WaitRecordPreview()
    {
        double start = Time.RealtimeSinceStartup;
        while (Time.RealtimeSinceStartup - start < RecordPreviewSeconds) yield return null;
        yield return Yielders.EndOfFrame;
        m_VexSDK_WaitingPreview = false;
        // Lets go of the finished routine's handle, so a later stop or cancel does not act on it.
        m_VexSDK_WaitRecordPreviewTask = null;
    }
}
