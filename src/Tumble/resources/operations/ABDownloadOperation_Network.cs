using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A fetch through a bundle web request (which answers from the bundle cache when it holds that hash), with the
/// package-file fallback of its load type. The two network kinds differ only in that fallback.
/// </summary>
public abstract class ABDownloadOperation_Network : ABDownloadOperation_Base
{
    protected BundleWebRequest? m_WebRequest;
    protected readonly string m_LoadFromFileUrl;
    private readonly ABMgr.AssetBundleLoadType m_FallbackType;

    protected ABDownloadOperation_Network(string assetBundleName, string url, BundleFetch fetch, string loadFromFileUrl,
        ABMgr.AssetBundleLoadType fallbackType)
        : base(assetBundleName, url)
    {
        m_WebRequest = fetch.Start(assetBundleName, url);
        m_LoadFromFileUrl = loadFromFileUrl ?? "";
        m_FallbackType = fallbackType;
    }

    public override bool DownloadIsDone => m_WebRequest is null || m_WebRequest.IsDone;

    public override float Progress() => m_WebRequest is null || m_WebRequest.IsDone || m_Done ? 1 : m_WebRequest.Progress;

    public override void FinishDownload()
    {
        FinishFetch();
        TryFileFallback(m_LoadFromFileUrl, m_FallbackType);
    }

    private void FinishFetch()
    {
        var request = m_WebRequest;
        if (request is null)
        {
            m_ErrorInfo = "null error";
            return;
        }
        if (request.Error is { Length: > 0 } text) m_ErrorInfo = text;
        else if (request.Bundle is { } loaded) m_AssetBundle = loaded;
        else m_ErrorInfo = "get content error";
        request.Dispose();
        m_WebRequest = null;
    }
}
