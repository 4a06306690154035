using Brindle;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>The record button's look: its icon and text follow the recording state.</summary>
public sealed class RecordBtnView
{
    public const string StopText = "停止录屏";
    public const string StartText = "开始录屏";

    public readonly HudIcon? m_StateImage;
    public readonly Text? m_StateText;

    public RecordBtnView(Transform? recordBtn)
    {
        m_StateImage = recordBtn?.Find("Icon")?.GameObject.GetComponent<HudIcon>();
        m_StateText = recordBtn?.Find("Text")?.GameObject.GetComponent<Text>();
    }

    /// <summary>Shows the state and returns it; without an icon nothing is shown and the state reads as stopped.</summary>
    private static SDKMgr? Sdk => SDKMgr.HasInstance ? SDKMgr.Instance : null;

    public SDKMgr.RecordState Refresh()
    {
        if (!m_StateImage.IsAlive()) return SDKMgr.RecordState.Stoping;
        var state = Sdk?.VexSDK_RecordState() ?? SDKMgr.RecordState.Stoping;
        switch (state)
        {
            case SDKMgr.RecordState.Recording:
            case SDKMgr.RecordState.WaitingPreview:
                SetText(StopText);
                m_StateImage!.GameObject.SetActive(true);
                m_StateImage.shape = state == SDKMgr.RecordState.Recording ? HudIconShape.Ring : HudIconShape.Stopwatch;
                break;
            default:
                SetText(StartText);
                m_StateImage!.GameObject.SetActive(false);
                break;
        }
        return state;
    }

    private void SetText(string source)
    {
        if (m_StateText.IsAlive()) m_StateText!.text = UIText.Localize(source);
    }

    /// <summary>Stops a recording (asking for its preview), gives up waiting for one, or starts one; returns the state before.</summary>
    public SDKMgr.RecordState ChangeState()
    {
        var sdk = Sdk;
        var state = sdk?.VexSDK_RecordState() ?? SDKMgr.RecordState.Stoping;
        switch (state)
        {
            case SDKMgr.RecordState.WaitingPreview: sdk!.VexSDK_CancelWaitRecordPreview(); break;
            case SDKMgr.RecordState.Recording: sdk!.VexSDK_StopRecord(true); break;
            default:
                if (sdk is null) Log.Warning("screen recording: no SDK manager in the scene");
                else sdk.VexSDK_StartRecord();
                break;
        }
        return state;
    }
}
