using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Pebble;

/// <summary>
/// Page 0 of the maintenance panel: the entry button's visibility and transparency, clearing the downloaded
/// bundles, resetting the local resource version, deleting the save, and the three sub-panels. Every tip says
/// what really happened: a clear or a delete that fails says so.
/// </summary>
public sealed class GmMainPage
{
    public const string HideEntry = "隐藏入口";
    public const string ShowEntry = "显示入口";
    public const string MakeTransparent = "透明入口";
    public const string MakeOpaque = "不透入口";
    public const string CacheCleared = "【清理资源缓存】完成，需要重启";
    public const string CacheNotCleared = "【清理资源缓存】失败：";
    public const string VersionReset = "【重置资源版本】完成，需要重启";
    public const string VersionNotReset = "【重置资源版本】失败：";
    public const string SaveDeleted = "【删除存档】完成";
    public const string SaveNotDeleted = "【删除存档】失败：";

    public readonly GameObject root;
    private readonly UIGM m_Owner;
    private readonly Text? m_EnterBtnCtrText, m_EnterBtnColorText;
    public readonly GmUploadPanel? upload;
    public readonly GmTestUpdatePanel? testUpdate;
    public readonly GmLogPanel? log;

    public GmMainPage(UIGM owner, GameObject page)
    {
        m_Owner = owner;
        root = page;
        m_EnterBtnCtrText = page.Transform.Find("EnterBtnCtr/Text")?.GameObject.GetComponent<Text>();
        m_EnterBtnColorText = page.Transform.Find("EnterBtnColor/Text")?.GameObject.GetComponent<Text>();
        if (Sub(page, "UploadSave") is { } u) upload = new GmUploadPanel(u);
        if (Sub(page, "TestUpdate") is { } t) testUpdate = new GmTestUpdatePanel(owner, t);
        if (Sub(page, "Log") is { } l) log = new GmLogPanel(l);
        UIGM.OnClick(page, "EnterBtnCtr", ToggleEntry);
        UIGM.OnClick(page, "EnterBtnColor", ToggleEntryAlpha);
        UIGM.OnClick(page, "UploadSaveEnter", () => upload?.Open());
        UIGM.OnClick(page, "TestUpdateEnter", () => testUpdate?.Open());
        UIGM.OnClick(page, "LogCtr", () => log?.Open());
        UIGM.OnClick(page, "CleanResCache", CleanResCache);
        UIGM.OnClick(page, "ResetResVer", ResetResVer);
        UIGM.OnClick(page, "DeleteSave", DeleteSave);
    }

    private static GameObject? Sub(GameObject page, string name)
    {
        var go = page.Transform.Find(name)?.GameObject;
        go?.SetActive(false);
        return go;
    }

    public void OnShowOrHide(int index, bool show)
    {
        if (index != 0) return;
        root.SetActive(show);
        if (!show) return;
        SetText(m_EnterBtnColorText, m_Owner.EntryAlpha >= 1 ? MakeTransparent : MakeOpaque);
        SetText(m_EnterBtnCtrText, Settings.GetInt(UIGM.ShowEnterBtnKey, 0) == 1 ? HideEntry : ShowEntry);
    }

    private static void SetText(Text? text, string value)
    {
        if (text is not null) text.text = UIText.Localize(value);
    }

    public void ToggleEntry()
    {
        int a = Settings.GetInt(UIGM.ShowEnterBtnKey, 0);
        m_Owner.m_EnterBtn?.SetActive(a == 0);
        Settings.SetInt(UIGM.ShowEnterBtnKey, 1 - a);
        SetText(m_EnterBtnCtrText, a == 1 ? ShowEntry : HideEntry);
    }

    public void ToggleEntryAlpha()
    {
        bool makeTransparent = m_Owner.EntryAlpha >= 1;
        m_Owner.EntryAlpha = makeTransparent ? 0 : 1;
        SetText(m_EnterBtnColorText, makeTransparent ? MakeOpaque : MakeTransparent);
    }

    /// <summary>Deletes the downloaded bundles of our own cache (and nothing else there), then checks none is left.</summary>
    public void CleanResCache()
    {
        var cache = BundleCache.ForPersistentData();
        cache.Prune(new Dictionary<string, string>());
        int left = Directory.Exists(cache.Root)
            ? Directory.EnumerateFiles(cache.Root, "*" + BundleCache.FileExtension, SearchOption.AllDirectories).Count()
            : 0;
        m_Owner.ChangeTip(left == 0 ? UIText.Localize(CacheCleared) : UIText.Localize(CacheNotCleared) + left + " bundle files are left");
    }

    public void ResetResVer()
    {
        var path = ResLocations.PersistentVersionFile(AppPaths.PersistentDataPath);
        try
        {
            File.Delete(path);
            m_Owner.ChangeTip(UIText.Localize(VersionReset));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Owner.ChangeTip(UIText.Localize(VersionNotReset) + ex.Message);
        }
    }

    /// <summary>
    /// Deletes the save with its backup and check file, and a fresh record takes its place in memory, which writes
    /// itself to the file and the cloud copy: otherwise the next save would write the old progress back from
    /// memory, or the next start would take it back from the cloud.
    /// </summary>
    public void DeleteSave()
    {
        try
        {
            Game_Data.DeleteSaveFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            m_Owner.ChangeTip(UIText.Localize(SaveNotDeleted) + ex.Message);
            return;
        }
        var fresh = new Game_Data();
        Game.CurGameData = fresh;
        fresh.Init();
        m_Owner.ChangeTip(UIText.Localize(SaveDeleted));
    }
}
