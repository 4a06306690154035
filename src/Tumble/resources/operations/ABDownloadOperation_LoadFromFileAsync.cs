/*
 * The constructor starts the file read, the inherited Update polls it, and FinishDownload then
 * runs once to leave either a bundle or an error text.
 */
using Tumble.Engine;

namespace Tumble;

/// <summary>Loads a bundle from a local file (the address is read as a path), in the background.</summary>
public class ABDownloadOperation_LoadFromFileAsync : ABDownloadOperation_Base
{
    protected Task<AssetBundle?>? m_AssetBundleCreateRequest;

    public ABDownloadOperation_LoadFromFileAsync(string assetBundleName, string url) : base(assetBundleName, url)
    {
        m_AssetBundleCreateRequest = WebClient.IsLocalFile(url, out var path) ? AssetBundle.LoadFromFileAsync(path) : null;
    }

    /// <summary>
    /// No task counts as done, so an address that is not a local file ends with "null error" at the
    /// first Update.
    /// </summary>
    public override bool DownloadIsDone => m_AssetBundleCreateRequest is null || m_AssetBundleCreateRequest.IsCompleted;

    public override float Progress() => DownloadIsDone || m_Done ? 1 : 0;

    public override void FinishDownload()
    {
        if (m_AssetBundleCreateRequest is null)
        {
            m_ErrorInfo = "null error";
            return;
        }
        // Reading Result of a faulted or cancelled task would throw into Update; such a task gives
        // null here and ends as "error".
        var bundle = m_AssetBundleCreateRequest.IsCompletedSuccessfully ? m_AssetBundleCreateRequest.Result : null;
        if (bundle is not null && bundle.Name != m_AssetBundleName)
        {
            Log.Error($"{m_Url} holds the bundle \"{bundle.Name}\", not \"{m_AssetBundleName}\"");
            bundle = null;
        }
        if (bundle is null) m_ErrorInfo = "error";
        else m_AssetBundle = bundle;
        m_AssetBundleCreateRequest = null;
    }
}
