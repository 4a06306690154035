/*
 * Builds a row of toggles from queued TabData and keeps their layout in step with a TabMgrConfig.
 * AddTabs puts entries in m_TDatas; Fill turns each into a cloned tab recorded in m_Datas, then
 * empties the queue. Init finds the scroll parts and runs on Awake, on the first AddTabs or again
 * through ChangeConfig, so tabs may be added before the strip has woken. Clicks and SelectTab both
 * end in the toggle listener set in Fill, which calls the tab's callback.
 */
using System.Numerics;
using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// A strip of tabs, one of them on at a time: each tab is a copy of the tab layout with a toggle and the labels
/// "notSelect/Label" and "select/Label"; switching one on calls its callback with its flag and shows its "select"
/// look. Tabs sit in a row in "Viewport/Content", which scrolls sideways only when the config allows it.
/// </summary>
public sealed class TabMgr : Behaviour
{
    public const string TabLayout = "ui/UIGMTab";

    public TabMgrConfig m_Config = new();
    public Template? m_Template;
    public RectTransform? m_Content;
    public readonly List<TabInfo> m_Datas = new();
    public readonly List<TabData> m_TDatas = new();
    public ScrollRect? m_Scroll;
    public float m_Pro;
    public bool m_Inited, m_Initing;
    private ToggleGroup? m_Group;

    protected override void Awake() => Init(false);

    public void ChangeConfig(TabMgrConfig? config)
    {
        if (config is not null) m_Config = config;
        Init(true);
    }

    /// <summary>
    /// Forcing repeats the whole setup for a new config, while m_Initing turns away a call made
    /// during a run.
    /// </summary>
    private void Init(bool force)
    {
        if ((m_Inited && !force) || m_Initing) return;
        m_Initing = true;
        m_Template ??= TemplateLibrary.Get(TabLayout);
        if (m_Template is null) Log.Error("tab strip " + GameObject.Name + ": tab layout " + TabLayout + " not found");
        if (GameObject.RectTransform is { } own) own.SizeDelta = new Vector2(m_Config.len, 70);
        m_Scroll = GetComponent<ScrollRect>();
        var viewport = Transform.Find("Viewport");
        m_Content = Transform.Find("Viewport/Content") as RectTransform;
        if (m_Scroll is not null)
        {
            m_Scroll.horizontal = m_Config.canScroll;
            m_Scroll.vertical = false;
            m_Scroll.content = m_Content;
            m_Scroll.viewport = viewport as RectTransform;
        }
        if (viewport?.GameObject.GetComponent<Image>() is { } image) image.Enabled = m_Config.canScroll;
        if (viewport?.GameObject.GetComponent<Mask>() is { } mask) mask.Enabled = m_Config.canScroll;
        if (m_Content is not null)
        {
            m_Group = m_Content.GameObject.GetComponent<ToggleGroup>() ?? m_Content.GameObject.AddComponent<ToggleGroup>();
            m_Content.AnchorMin = m_Content.AnchorMax = m_Content.Pivot = new Vector2(0, 1);
            m_Content.AnchoredPosition = Vector2.Zero;
            // Tabs built earlier are moved to the new config's cells here, because Fill places
            // only the queued ones.
            for (int i = 0; i < m_Datas.Count; i++) Place(m_Datas[i], i);
        }
        m_Inited = true;
        m_Initing = false;
        Fill();
        // Applies the position last, once the content has its width; SetPro may have stored it
        // before the strip was ready.
        SetPro(m_Pro);
    }

    public void AddTabs(IEnumerable<TabData>? datas)
    {
        if (datas is null) return;
        m_TDatas.AddRange(datas);
        if (m_Inited) Fill();
        else Init(false);
    }

    private void Fill()
    {
        // Without content or layout the queue is kept, so a later Init can still build these tabs.
        if (m_Content is null || m_Template is null) return;
        foreach (var data in m_TDatas)
        {
            var go = GameUtil.Clone(m_Template, m_Content, data.tabName, isStretchUI: false, scale: 1, useOrignal: false,
                clean: false, active: true, scaleFromCopy: true, absent: false)!;
            var info = new TabInfo { data = data, toggle = go.GetComponent<Toggle>(), selected = go.Transform.Find("select")?.GameObject };
            foreach (var path in new[] { "notSelect/Label", "select/Label" })
                if (go.Transform.Find(path)?.GameObject.GetComponent<Text>() is { } label) label.text = data.text;
            if (info.toggle is { } toggle)
            {
                toggle.group = m_Group;
                // The starting state is set silently, so a default tab does not fire its callback;
                // its "select" look is therefore set by hand below.
                toggle.SetIsOnWithoutNotify(data.defaultSelected);
                // The tab that is on cannot be clicked, so a second click cannot switch it off.
                toggle.interactable = !data.defaultSelected;
                toggle.onValueChanged.AddListener(state =>
                {
                    // The callback gets the new state too, so it also runs with false when the tab
                    // goes off.
                    data.onTabClick?.Invoke(data.flag, state);
                    if (info.selected.IsAlive()) info.selected!.SetActive(state);
                    toggle.interactable = !state;
                });
            }
            info.selected?.SetActive(data.defaultSelected);
            Place(info, m_Datas.Count);
            m_Datas.Add(info);
        }
        m_TDatas.Clear();
        var c = m_Config;
        // Three cells 100 wide with padding 10 and spacing 5 give 20 + 300 + 10 = 330.
        m_Content.SizeDelta = new Vector2(c.padding.X * 2 + m_Datas.Count * c.cellSize.X + Math.Max(0, m_Datas.Count - 1) * c.spacing.X, c.cellSize.Y + c.padding.Y * 2);
    }

    private void Place(TabInfo info, int index)
    {
        if (info.toggle?.GameObject.RectTransform is not { } rt) return;
        var c = m_Config;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = c.cellSize;
        // With the same numbers, index 2 starts at 10 + 2 * 105 = 220; Y is negative because the
        // anchor is the top edge.
        rt.AnchoredPosition = new Vector2(c.padding.X + index * (c.cellSize.X + c.spacing.X), -c.padding.Y);
    }

    public void Clear()
    {
        foreach (var info in m_Datas)
            if (info.toggle.IsAlive()) Destroy(info.toggle!.GameObject);
        m_Datas.Clear();
    }

    public void SelectTab(int flag)
    {
        var info = m_Datas.FirstOrDefault(d => d.data.flag == flag);
        // Setting isOn goes through the listener as a click does; an unknown flag changes nothing,
        // and of duplicate flags the first wins.
        if (info?.toggle is { } t) t.isOn = true;
    }

    /// <summary>
    /// Gives -1 when no tab is on, so -1 should not be used as a tab's flag.
    /// </summary>
    public int SelectedTabFlag() => m_Datas.FirstOrDefault(d => d.toggle is { isOn: true })?.data.flag ?? -1;

    public void SetPro(float pro)
    {
        m_Pro = pro;
        if (m_Inited && m_Scroll is not null) m_Scroll.horizontalNormalizedPosition = pro;
    }
}
