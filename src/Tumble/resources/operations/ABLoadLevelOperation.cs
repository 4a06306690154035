using Tumble.Engine;

namespace Tumble;

/// <summary>Loads one scene (a template asset of a bundle), in addition to the open ones or in place of them.</summary>
public class ABLoadLevelOperation : ABLoadResOperation
{
    protected readonly string m_LevelName;
    protected readonly bool m_IsAdditive;

    public ABLoadLevelOperation(string assetBundleName, string levelName, bool isAdditive) : base(assetBundleName)
    {
        m_LevelName = levelName ?? "";
        m_IsAdditive = isAdditive;
    }

    public override bool Update()
    {
        if (!base.Update()) return false;
        if (m_LoadedAssetBundle is null) return true;
        m_Request = SceneLoadRequest.Start(m_LoadedAssetBundle, m_LevelName, m_IsAdditive);
        if (m_Request is null)
        {
            m_ErrorInfo = string.Format("场景加载失败:{0} {1}", m_AssetBundleName, m_LevelName);
            Log.Error(m_ErrorInfo);
        }
        return false;
    }
}
