using Tumble.Engine;

namespace Tumble;

/// <summary>Fetches a bundle through the bundle cache: no network access when the cache holds that bundle at that hash.</summary>
public class ABDownloadOperation_LoadFromCacheOrDownload : ABDownloadOperation_Base
{
    protected BundleWebRequest? m_WWW;
    protected readonly string m_LoadFromFileUrl;

    public ABDownloadOperation_LoadFromCacheOrDownload(string assetBundleName, string url, BundleFetch fetch, string loadFromFileUrl)
        : base(assetBundleName, url)
    {
        m_WWW = fetch.Start(assetBundleName, url);
        m_LoadFromFileUrl = loadFromFileUrl ?? "";
    }

    public override bool DownloadIsDone => m_WWW is null || m_WWW.IsDone;

    public override float Progress() => m_WWW is null || m_WWW.IsDone || m_Done ? 1 : m_WWW.Progress;

    public override void FinishDownload()
    {
        FinishFetch(ref m_WWW, ref m_AssetBundle, ref m_ErrorInfo);
        TryFileFallback(m_LoadFromFileUrl, ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload_LoadFromFile);
    }

    /// <summary>The end of a network fetch, shared by both network kinds.</summary>
    internal static void FinishFetch(ref BundleWebRequest? request, ref AssetBundle? bundle, ref string? error)
    {
        if (request is null)
        {
            error = "null error";
            return;
        }
        if (request.Error is { Length: > 0 } text) error = text;
        else if (request.Bundle is { } loaded) bundle = loaded;
        else error = "get content error";
        request.Dispose();
        request = null;
    }
}
