using Tumble.Engine;

namespace Tumble;

/// <summary>Fetches a bundle with a bundle web request (which answers from the bundle cache too when it holds that hash).</summary>
public class ABDownloadOperation_WebRequest : ABDownloadOperation_Base
{
    protected BundleWebRequest? m_WebRequest;
    protected readonly string m_LoadFromFileUrl;

    public ABDownloadOperation_WebRequest(string assetBundleName, string url, BundleFetch fetch, string loadFromFileUrl)
        : base(assetBundleName, url)
    {
        m_WebRequest = fetch.Start(assetBundleName, url);
        m_LoadFromFileUrl = loadFromFileUrl ?? "";
    }

    public override bool DownloadIsDone => m_WebRequest is null || m_WebRequest.IsDone;

    public override float Progress() => m_WebRequest is null || m_WebRequest.IsDone || m_Done ? 1 : m_WebRequest.Progress;

    public override void FinishDownload()
    {
        ABDownloadOperation_LoadFromCacheOrDownload.FinishFetch(ref m_WebRequest, ref m_AssetBundle, ref m_ErrorInfo);
        TryFileFallback(m_LoadFromFileUrl, ABMgr.AssetBundleLoadType.WebRequest_LoadFromFile);
    }
}
