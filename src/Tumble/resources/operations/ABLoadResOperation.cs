using Tumble.Engine;

namespace Tumble;

/// <summary>Waits until its bundle (and the dependencies the manager knows of) is in memory, then starts a request.</summary>
public class ABLoadResOperation : ABLoadOperation
{
    protected readonly string m_AssetBundleName;
    protected AssetBundle? m_LoadedAssetBundle;
    protected SceneLoadRequest? m_Request;

    public ABLoadResOperation(string assetBundleName) => m_AssetBundleName = assetBundleName ?? "";

    public string AssetBundleName => m_AssetBundleName;

    /// <summary>The engine request once started; none while the bundle is awaited.</summary>
    public virtual IAsyncRequest? GetRequest() => m_Request;

    public override bool Update()
    {
        if (GetRequest() is not null || m_ErrorInfo is not null) return false;
        m_LoadedAssetBundle = ABMgr.GetLoadedAssetBundle(m_AssetBundleName, out m_ErrorInfo);
        return m_LoadedAssetBundle is not null || m_ErrorInfo is null;
    }

    public override bool IsDone()
    {
        if (m_ErrorInfo is not null) return true;
        return GetRequest() is { } request && request.IsDone;
    }

    public override float Progress()
    {
        if (m_ErrorInfo is not null) return 1;
        if (GetRequest() is not { } request) return 0;
        return request.IsDone ? 1 : request.Progress;
    }
}
