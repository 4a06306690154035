using System.Collections;
using Tumble.Engine;

namespace Tumble;

// Assets and scenes out of bundles, and unloading.
public sealed partial class ABMgr
{
    public static void LoadAssetAsync<T>(string assetBundleName, string assetName, Action<T?>? callback, bool nullCallback = false) where T : class =>
        Instance._LoadAssetAsync(assetBundleName, assetName, callback, nullCallback);

    public static IEnumerator LoadAssetAsync_IE<T>(string assetBundleName, string assetName, Action<T?>? callback, bool nullCallback = false) where T : class =>
        Instance._LoadAssetAsync_IE(assetBundleName, assetName, callback, nullCallback);

    public static ABLoadLevelOperation? LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive) =>
        Instance._LoadLevelAsync(assetBundleName, levelName, isAdditive);

    public static void LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive, Action<bool>? callback) =>
        Instance._LoadLevelAsync(assetBundleName, levelName, isAdditive, callback);

    public static AssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error) =>
        Instance._GetLoadedAssetBundle(assetBundleName, out error);

    public static void UnloadAssetBundle(string assetBundleName, bool withAssets) => Instance._UnloadAssetBundle(assetBundleName, withAssets);

    public static void UnloadAsset(string assetBundleName, string assetName) => Instance.m_LoadedAssets.Remove(AssetKey(assetBundleName, assetName));

    public static void UnloadAssetBundles(List<string>? remainBundleNames, bool remainAssets, Action<float, long, long>? refreshPro, Action? callback) =>
        Instance.StartRoutine(Instance._IE_UnloadAssetBundles(remainBundleNames, remainAssets, refreshPro, callback));

    public static IEnumerator IE_UnloadAssetBundles(List<string>? remainBundleNames, bool remainAssets, Action<float, long, long>? refreshPro, Action? callback) =>
        Instance._IE_UnloadAssetBundles(remainBundleNames, remainAssets, refreshPro, callback);

    private bool TryGetCachedAsset<T>(string key, out T? asset) where T : class
    {
        if (m_LoadedAssets.TryGetValue(key, out var cached) && cached is T typed && (cached is not EngineObject obj || obj.IsAlive()))
        {
            asset = typed;
            return true;
        }
        asset = null;
        return false;
    }

    private void _LoadAssetAsync<T>(string assetBundleName, string assetName, Action<T?>? callback, bool nullCallback) where T : class
    {
        if (string.IsNullOrEmpty(assetBundleName) || string.IsNullOrEmpty(assetName))
        {
            Log.Error(string.Format("加载资源错误：bundle={0},asset={1}", assetBundleName, assetName));
            if (callback is not null && nullCallback) callback(null);
            return;
        }
        if (TryGetCachedAsset<T>(AssetKey(assetBundleName, assetName), out var cached))
        {
            callback?.Invoke(cached);
            return;
        }
        StartRoutine(IE_LoadAssetAsync(StartAssetLoad(assetBundleName, assetName, typeof(T)), callback, nullCallback));
    }

    private IEnumerator _LoadAssetAsync_IE<T>(string assetBundleName, string assetName, Action<T?>? callback, bool nullCallback) where T : class
    {
        if (string.IsNullOrEmpty(assetBundleName) || string.IsNullOrEmpty(assetName))
        {
            Log.Error(string.Format("加载资源错误：bundle={0},asset={1}", assetBundleName, assetName));
            yield break;
        }
        if (TryGetCachedAsset<T>(AssetKey(assetBundleName, assetName), out var cached))
        {
            callback?.Invoke(cached);
            yield break;
        }
        yield return IE_LoadAssetAsync(StartAssetLoad(assetBundleName, assetName, typeof(T)), callback, nullCallback);
    }

    private ABLoadAssetOperation StartAssetLoad(string assetBundleName, string assetName, Type type)
    {
        LoadAssetBundle(assetBundleName);
        var operation = new ABLoadAssetOperation(assetBundleName, assetName, type);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    private IEnumerator IE_LoadAssetAsync<T>(ABLoadAssetOperation operation, Action<T?>? callback, bool nullCallback) where T : class
    {
        yield return operation;
        T? asset;
        try
        {
            asset = operation.GetAsset<T>();
        }
        catch (Exception ex)
        {
            Log.Error(string.Format("资源获取异常：info={0},msg={1}", operation.AssetKey, ex.Message));
            asset = null;
        }
        if (asset is null) Log.Error(string.Format("资源获取失败：info={0}", operation.AssetKey));
        else if (m_SaveAssets) m_LoadedAssets[operation.AssetKey] = asset;
        if (asset is not null || nullCallback) callback?.Invoke(asset);
    }

    private ABLoadLevelOperation? _LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive)
    {
        if (string.IsNullOrEmpty(assetBundleName) || string.IsNullOrEmpty(levelName))
        {
            Log.Error(string.Format("加载资源错误：bundle={0},asset={1}", assetBundleName, levelName));
            return null;
        }
        LoadAssetBundle(assetBundleName);
        var operation = new ABLoadLevelOperation(assetBundleName, levelName, isAdditive);
        m_InProgressOperations.Add(operation);
        return operation;
    }

    private void _LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive, Action<bool>? callback) =>
        StartRoutine(IE_LoadLevel(_LoadLevelAsync(assetBundleName, levelName, isAdditive), callback));

    private static IEnumerator IE_LoadLevel(ABLoadLevelOperation? operation, Action<bool>? callback)
    {
        if (operation is null)
        {
            callback?.Invoke(false);
            yield break;
        }
        yield return operation;
        callback?.Invoke(string.IsNullOrEmpty(operation.m_Error));
    }

    private AssetBundle? _GetLoadedAssetBundle(string assetBundleName, out string? error)
    {
        if (m_DownloadingErrors.TryGetValue(assetBundleName, out error)) return null;
        error = null;
        if (!m_LoadedAssetBundles.TryGetValue(assetBundleName, out var bundle)) return null;
        if (m_Dependencies.TryGetValue(assetBundleName, out var deps))
        {
            foreach (var dep in deps)
            {
                if (string.IsNullOrEmpty(dep)) continue;
                if (m_DownloadingErrors.TryGetValue(dep, out error)) return null;
                if (!m_LoadedAssetBundles.ContainsKey(dep)) return null;
            }
        }
        return bundle;
    }

    private void _UnloadAssetBundle(string assetBundleName, bool withAssets)
    {
        if (string.IsNullOrEmpty(assetBundleName) || m_DownloadingAssetBundles.Contains(assetBundleName)) return;
        // Objects already taken from the bundle keep their own data; only the bundle is let go.
        if (!m_LoadedAssetBundles.Remove(assetBundleName)) return;
        if (!withAssets) return;
        var prefix = assetBundleName + ".";
        foreach (var key in m_LoadedAssets.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            m_LoadedAssets.Remove(key);
    }

    // Lists of loaded names for the unloads under way; one is taken per unload and given back when it ends, so
    // the unloading at every state switch (a death is two) makes none.
    private readonly Stack<List<string>> _namesLists = new();

    /// <param name="fractionPro">progress as a fraction alone (a state switch's), instead of or beside <paramref name="refreshPro"/></param>
    private IEnumerator _IE_UnloadAssetBundles(List<string>? remainBundleNames, bool remainAssets, Action<float, long, long>? refreshPro, Action? callback,
        Action<float>? fractionPro = null)
    {
        m_CanBackgroundLoading = false;
        while (m_InProgressOperations.Count > 0) yield return null;
        yield return Yielders.EndOfFrame;
        var names = _namesLists.Count > 0 ? _namesLists.Pop() : new List<string>();
        names.Clear();
        names.AddRange(m_LoadedAssetBundles.Keys);
        if (!remainAssets) m_LoadedAssets.Clear();
        if (names.Count == 0)
        {
            _namesLists.Push(names);
            callback?.Invoke();
            yield break;
        }
        if (remainBundleNames is not null)
        {
            // The dependencies of the names asked for; those added on the way are not looked into again.
            for (int k = 0, asked = remainBundleNames.Count; k < asked; k++)
            {
                if (GetDependencies(remainBundleNames[k]) is not { } deps) continue;
                foreach (var dep in deps)
                    if (!string.IsNullOrEmpty(dep) && !remainBundleNames.Contains(dep)) remainBundleNames.Add(dep);
            }
        }
        bool reports = refreshPro is not null || fractionPro is not null;
        var count = names.Count;
        for (var i = 0; i < count; i++)
        {
            if (remainBundleNames is null || !remainBundleNames.Contains(names[i])) _UnloadAssetBundle(names[i], !remainAssets);
            if (reports && i % 3 == 0)
            {
                refreshPro?.Invoke((i + 1) / (float)count, i + 1, count);
                fractionPro?.Invoke((i + 1) / (float)count);
                yield return Yielders.EndOfFrame;
            }
        }
        _namesLists.Push(names);
        refreshPro?.Invoke(1, count, count);
        fractionPro?.Invoke(1);
        yield return Yielders.EndOfFrame;
        callback?.Invoke();
    }
}
