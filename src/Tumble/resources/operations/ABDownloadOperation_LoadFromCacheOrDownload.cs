namespace Tumble;

/// <summary>Fetches a bundle through the bundle cache: no network access when the cache holds that bundle at that hash.</summary>
public class ABDownloadOperation_LoadFromCacheOrDownload(string assetBundleName, string url, BundleFetch fetch, string loadFromFileUrl)
    : ABDownloadOperation_Network(assetBundleName, url, fetch, loadFromFileUrl, ABMgr.AssetBundleLoadType.LoadFromCacheOrDownload_LoadFromFile);
