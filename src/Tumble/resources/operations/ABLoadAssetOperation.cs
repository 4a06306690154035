using Tumble.Engine;

namespace Tumble;

/// <summary>Loads one asset of a given type out of a bundle, once the bundle is in memory.</summary>
public class ABLoadAssetOperation : ABLoadResOperation
{
    protected readonly string m_AssetName;
    protected readonly Type m_Type;
    protected new AssetLoadRequest? m_Request;

    public ABLoadAssetOperation(string assetBundleName, string assetName, Type type) : base(assetBundleName)
    {
        m_AssetName = assetName ?? "";
        m_Type = type;
        AssetKey = ABMgr.AssetKey(m_AssetBundleName, m_AssetName);
    }

    /// <summary>Bundle name + "." + asset name: the key of the manager's asset cache.</summary>
    public string AssetKey { get; }

    public override IAsyncRequest? GetRequest() => m_Request;

    public override bool Update()
    {
        if (!base.Update()) return false;
        if (m_LoadedAssetBundle is null) return true;
        m_Request = AssetLoadRequest.Start(m_LoadedAssetBundle, m_AssetName, m_Type);
        return false;
    }

    /// <summary>The asset when the request has ended and the asset is a <typeparamref name="T"/>; none otherwise.</summary>
    public T? GetAsset<T>() where T : class =>
        m_Request is { IsDone: true } request ? request.Asset as T : null;
}
