using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// The hidden maintenance window for testers. It opens from the level select's hidden entry (<see cref="Open"/>)
/// or from its own entry button once "UIGM_SHOW_ENTER_BTN" is 1; its pages are driven by one tab strip.
/// The entry button lies outside "Window", so it stays while the window is hidden.
/// </summary>
public sealed class UIGM : SingleWindow<UIGM>
{
    public const string ShowEnterBtnKey = "UIGM_SHOW_ENTER_BTN";
    public const string TabText = "页签";

    public GameObject? m_EnterBtn;
    public Image? m_EnterBtnImg;
    public GameObject? m_CloseBtn;
    public Text? m_Tip;
    public GameObject? m_Tabs;
    public TabMgr? m_TabMgr;
    public GameObject? m_Page0, m_Page1, m_Page2;
    public int m_LastShowTabIdx = -1;
    public readonly List<Action<int, bool>> m_ShowOrHidePage = new();

    public GmMainPage? Page0 { get; private set; }

    /// <summary>Opens the window: what the level select's hidden entry calls.</summary>
    public static void Open() => Instance.Show();

    protected override void Awake()
    {
        base.Awake();
        m_EnterBtn = Transform.Find("EnterBtn")?.GameObject;
        m_EnterBtnImg = m_EnterBtn?.GetComponent<Image>();
        m_CloseBtn = Transform.Find("Window/Close")?.GameObject;
        m_Tip = Transform.Find("Window/Tip")?.GameObject.GetComponent<Text>();
        m_Tabs = Transform.Find("Window/Tabs")?.GameObject;
        m_Page0 = Page("Window/Page0");
        m_Page1 = Page("Window/Page1");
        m_Page2 = Page("Window/Page2");
        if (m_EnterBtn is not null) Tumble.UIEventListener.Get(m_EnterBtn)!.onClick = _ => Show();
        if (m_CloseBtn is not null) Tumble.UIEventListener.Get(m_CloseBtn)!.onClick = _ => Hide();
        if (m_Page0 is not null)
        {
            Page0 = new GmMainPage(this, m_Page0);
            AddPageCallback(Page0.OnShowOrHide);
        }
        AddPageCallback(ShowOtherPage);
    }

    private GameObject? Page(string path)
    {
        var go = Transform.Find(path)?.GameObject;
        go?.SetActive(false);
        return go;
    }

    private void AddPageCallback(Action<int, bool> callback)
    {
        m_ShowOrHidePage.Remove(callback);
        m_ShowOrHidePage.Add(callback);
    }

    /// <summary>Pages 1 and 2 have no tab; they answer their own flags only.</summary>
    private void ShowOtherPage(int index, bool show)
    {
        if (index == 1) m_Page1?.SetActive(show);
        else if (index == 2) m_Page2?.SetActive(show);
    }

    protected override void Start()
    {
        m_EnterBtn?.SetActive(Settings.GetInt(ShowEnterBtnKey, 0) == 1);
        m_TabMgr = m_Tabs?.GetComponent<TabMgr>();
    }

    public override void OnShow()
    {
        m_TabMgr ??= m_Tabs?.GetComponent<TabMgr>();
        if (m_TabMgr is not null)
        {
            m_TabMgr.Clear();
            m_TabMgr.AddTabs([new TabData { text = UIText.Localize(TabText) + 0, flag = 0, defaultSelected = true, onTabClick = OnTabClick }]);
        }
        int page = Math.Max(m_LastShowTabIdx, 0);
        m_LastShowTabIdx = page;
        foreach (var cb in m_ShowOrHidePage.ToArray()) cb(page, true);
    }

    public void OnTabClick(int flag, bool state)
    {
        if (!state) return;
        foreach (var cb in m_ShowOrHidePage.ToArray()) cb(m_LastShowTabIdx, false);
        m_LastShowTabIdx = flag;
        foreach (var cb in m_ShowOrHidePage.ToArray()) cb(flag, true);
    }

    public void ChangeTip(string tip)
    {
        if (m_Tip is not null) m_Tip.text = tip;
    }

    public string TipText => m_Tip?.text ?? "";

    /// <summary>The entry button's opacity, switched between 1 and 0 (kept for the run only).</summary>
    public float EntryAlpha
    {
        get => m_EnterBtnImg?.color.A ?? 1;
        set
        {
            if (m_EnterBtnImg is not null) m_EnterBtnImg.color = m_EnterBtnImg.color with { A = value };
        }
    }

    /// <summary>Appends a line to the panel's own log.</summary>
    public void AddLog(string message) => Page0?.log?.Add(message);

    /// <summary>Binds a click on the child <paramref name="path"/> of <paramref name="parent"/>.</summary>
    internal static void OnClick(GameObject parent, string path, Action action)
    {
        var go = parent.Transform.Find(path)?.GameObject;
        if (go is null)
        {
            Log.Warning("GM panel: " + parent.Name + "/" + path + " is missing from the layout");
            return;
        }
        Tumble.UIEventListener.Get(go)!.onClick = _ => action();
    }
}
