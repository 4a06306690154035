namespace Tumble;

/// <summary>Fetches a bundle with a bundle web request (which answers from the bundle cache too when it holds that hash).</summary>
public class ABDownloadOperation_WebRequest(string assetBundleName, string url, BundleFetch fetch, string loadFromFileUrl)
    : ABDownloadOperation_Network(assetBundleName, url, fetch, loadFromFileUrl, ABMgr.AssetBundleLoadType.WebRequest_LoadFromFile);
