using Tumble.Engine;

namespace Tumble;

/// <summary>Brings one bundle into memory; the manager dispatches its bundle or its error once <see cref="Update"/> is false.</summary>
public abstract class ABDownloadOperation_Base : ABLoadOperation
{
    protected readonly string m_AssetBundleName;
    protected AssetBundle? m_AssetBundle;
    protected readonly string m_Url;
    protected bool m_Done;

    protected ABDownloadOperation_Base(string assetBundleName, string url)
    {
        m_AssetBundleName = assetBundleName ?? "";
        m_Url = url ?? "";
        m_Done = false;
    }

    public string AssetBundleName => m_AssetBundleName;
    public string Url => m_Url;
    public AssetBundle? AssetBundle => m_AssetBundle;

    public abstract bool DownloadIsDone { get; }

    public abstract void FinishDownload();

    public override bool Update()
    {
        if (m_Done) return false;
        if (!DownloadIsDone) return true;
        FinishDownload();
        m_Done = true;
        return false;
    }

    public override bool IsDone() => m_Done;

    public override float Progress() => m_Done ? 1 : 0;

    /// <summary>
    /// The file fallback of the load types that have one: after a failed fetch, a bundle file at the fallback path
    /// (checked like any other fetch) stands in for it.
    /// </summary>
    protected void TryFileFallback(string loadFromFileUrl, ABMgr.AssetBundleLoadType fallbackType)
    {
        if (ABMgr.CurAssetBundleLoadType() != fallbackType || m_ErrorInfo is null || string.IsNullOrEmpty(loadFromFileUrl)) return;
        if (!File.Exists(loadFromFileUrl)) return;
        var bundle = AssetBundle.LoadFromFile(loadFromFileUrl);
        if (bundle is null) return;
        if (bundle.Name != m_AssetBundleName)
        {
            Log.Error($"fallback file {loadFromFileUrl} holds the bundle \"{bundle.Name}\", not \"{m_AssetBundleName}\"");
            return;
        }
        m_AssetBundle = bundle;
        m_ErrorInfo = null;
    }
}
