using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// Uploads the save with a tag to the save host, at most <see cref="MaxUploads"/> times a run. The upload carries
/// the save file itself, in the cloud copy's hexadecimal form, so what reaches the host is the record as it is on
/// the disk (the in-memory record when no file has been written yet).
/// </summary>
public sealed class GmUploadPanel
{
    public const int MaxUploads = 6;
    public const string Uploading = "上传中...";
    public const string TooMany = "上传次数过多，冷却中";
    public const string NoAddress = "地址为空，不允许上传";
    public const string Done = "上传存档成功";
    public const string Failed = "上传存档失败:";
    public const string SavePath = "/OtterTool/Save/save.php";

    public readonly GameObject root;
    private readonly GameObject? m_Upload, m_SaveUpload;
    private readonly Text? m_Tip;
    private readonly InputField? m_InputName;

    /// <summary>Uploads started this run.</summary>
    public int m_Page0_UploadSave_UsedCnt;

    public GmUploadPanel(GameObject panel)
    {
        root = panel;
        m_Upload = panel.Transform.Find("Upload")?.GameObject;
        m_SaveUpload = panel.Transform.Find("SaveUpload")?.GameObject;
        m_Tip = panel.Transform.Find("Tip")?.GameObject.GetComponent<Text>();
        m_InputName = panel.Transform.Find("InputName")?.GameObject.GetComponent<InputField>();
        UIGM.OnClick(panel, "Upload", Upload);
        UIGM.OnClick(panel, "SaveUpload", Upload);
        UIGM.OnClick(panel, "Close", () => root.SetActive(false));
    }

    public string Tip => m_Tip?.text ?? "";

    public void Open()
    {
        root.SetActive(true);
        ShowButtons(true);
        SetTip("");
    }

    private void ShowButtons(bool show)
    {
        m_Upload?.SetActive(show);
        m_SaveUpload?.SetActive(show);
    }

    private void SetTip(string tip)
    {
        if (m_Tip is not null) m_Tip.text = tip.Length == 0 ? "" : UIText.Localize(tip);
    }

    public void Upload()
    {
        SetTip(Uploading);
        ShowButtons(false);
        if (m_Page0_UploadSave_UsedCnt >= MaxUploads)
        {
            SetTip(TooMany);
            return;
        }
        var host = DebugSettings.SaveHost;
        if (string.IsNullOrEmpty(host))
        {
            SetTip(NoAddress);
            return;
        }
        m_Page0_UploadSave_UsedCnt++;
        var tag = m_InputName?.text is { Length: > 0 } t ? t : "NULL";
        var body = new UploadInfo { msg = HexText.Bytes2String(SaveBytes()), tag = tag }.ToJson();
        WebRequestUtil.Request(host + SavePath, WebRequestUtil.ReqMethod.POST, (_, _, error) =>
        {
            if (!root.IsAlive()) return;
            SetTip(error is null ? Done : UIText.Localize(Failed) + error);
        }, body, 5);
    }

    private static byte[] SaveBytes()
    {
        var path = Game_Data.saveFileFullPath;
        try
        {
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("GM upload: the save file could not be read (" + ex.Message + "); the record in memory is sent");
        }
        return Game.CurGameData.Encode();
    }
}
