using System.Globalization;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// Points the next starts' resource update at a test server ("TEST_RES_UPDATE_URL" for "TEST_RES_UPDATE_CNT"
/// starts), looks a table record up by key, and reloads the tables. Only an absolute http or https address (or
/// none, which clears it) is stored: the update would otherwise fetch from wherever a typo points.
/// </summary>
public sealed class GmTestUpdatePanel
{
    public const string RestartHint = "设置后重启生效";
    public const string Saved = "设置成功";
    public const string Invalid = "输入无效";
    public const string SeeLog = "详情见日志";
    public const string LookupLine = "表[{0}]中找[{1}]";
    public const string Reloading = "表格重载中...";
    public const string Reloaded = "表格重载完成";
    public const string AlreadyLoading = "表格正在加载，稍后再试";

    private static readonly System.Text.CompositeFormat Lookup = System.Text.CompositeFormat.Parse(LookupLine);

    public readonly GameObject root;
    private readonly UIGM m_Owner;
    private readonly Text? m_Tip;
    private readonly InputField? m_Url, m_Cnt, m_TblName, m_TblKey;

    public GmTestUpdatePanel(UIGM owner, GameObject panel)
    {
        m_Owner = owner;
        root = panel;
        m_Tip = panel.Transform.Find("Tip")?.GameObject.GetComponent<Text>();
        m_Url = Field(panel, "InputName");
        m_Cnt = Field(panel, "InputCnt");
        m_TblName = Field(panel, "InputTblName");
        m_TblKey = Field(panel, "InputTblKey");
        UIGM.OnClick(panel, "Close", () => root.SetActive(false));
        UIGM.OnClick(panel, "Btn", Save);
        UIGM.OnClick(panel, "FindTbl", FindTbl);
        UIGM.OnClick(panel, "ReloadTbl", ReloadTables);
    }

    private static InputField? Field(GameObject panel, string name) => panel.Transform.Find(name)?.GameObject.GetComponent<InputField>();

    public string Tip => m_Tip?.text ?? "";

    private void SetTip(string tip)
    {
        if (m_Tip is not null) m_Tip.text = UIText.Localize(tip);
    }

    public void Open()
    {
        root.SetActive(true);
        m_Url?.SetTextWithoutNotify(Settings.GetString(GameApp.TestResUpdateUrlKey, ""));
        m_Cnt?.SetTextWithoutNotify(Settings.GetInt(GameApp.TestResUpdateCntKey, 0).ToString(CultureInfo.InvariantCulture));
        SetTip(RestartHint);
    }

    /// <summary>Empty (no test server) or an absolute http or https address.</summary>
    public static bool IsAcceptableAddress(string text) =>
        text.Length == 0 || (Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                             && !string.IsNullOrEmpty(uri.Host));

    public void Save()
    {
        var url = (m_Url?.text ?? "").Trim();
        if (!IsAcceptableAddress(url))
        {
            SetTip(Invalid);
            return;
        }
        var cnt = int.TryParse((m_Cnt?.text ?? "").Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
        Settings.SetString(GameApp.TestResUpdateUrlKey, url);
        Settings.SetInt(GameApp.TestResUpdateCntKey, cnt);
        m_Cnt?.SetTextWithoutNotify(cnt.ToString(CultureInfo.InvariantCulture));
        SetTip(Saved);
    }

    public void FindTbl()
    {
        var name = (m_TblName?.text ?? "").Trim();
        var key = (m_TblKey?.text ?? "").Trim();
        if (name.Length == 0 || key.Length == 0)
        {
            SetTip(Invalid);
            return;
        }
        m_Owner.AddLog(string.Format(CultureInfo.InvariantCulture, Lookup, name, key));
        m_Owner.AddLog(GmTableLookup.Find(name, key));
        SetTip(SeeLog);
    }

    /// <summary>Loads every table again through the loader, as start-up does, and says when it has finished.</summary>
    public void ReloadTables()
    {
        if (TblLoader.Instance.IsLoading)
        {
            SetTip(AlreadyLoading);
            return;
        }
        SetTip(Reloading);
        TblConfig.LoadTables(() =>
        {
            if (!root.IsAlive()) return;
            SetTip(Reloaded);
            m_Owner.AddLog(UIText.Localize(Reloaded));
        }, null, 0);
    }
}
