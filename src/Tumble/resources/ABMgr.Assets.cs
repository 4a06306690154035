/*
 * Loads assets and scenes out of bundles and unloads them again, with static entry points working
 * on the one Instance. An asset request looks in m_LoadedAssets first; on a miss it requests the
 * bundle, adds an operation to m_InProgressOperations and waits for it in a routine before calling
 * back. Scenes go the same way without the cache. Mass unloading is held back by that same
 * operation list: BundleUnload waits until it is empty, copies the loaded names and then drops the
 * bundles, over several frames when progress is reported.
 */
using System.Collections;
using Tumble.Engine;

namespace Tumble;

// Assets and scenes out of bundles, and unloading.
public sealed partial class ABMgr
{
    /// <summary>
    /// A cached asset reaches the callback before this returns; otherwise it arrives after the
    /// operation ends. With nullCallback false a failure is only logged, so a caller that must hear
    /// of it has to pass true.
    /// </summary>
    public static void LoadAssetAsync<T>(string assetBundleName, string assetName, Action<T?>? callback, bool nullCallback = false) where T : class =>
        Instance._LoadAssetAsync(assetBundleName, assetName, callback, nullCallback);

    /// <summary>
    /// Nothing happens until the returned routine is run: the names and the cache are checked on
    /// its first step. Empty names end it after the log, without a callback.
    /// </summary>
    public static IEnumerator LoadAssetAsync_IE<T>(string assetBundleName, string assetName, Action<T?>? callback, bool nullCallback = false) where T : class =>
        Instance._LoadAssetAsync_IE(assetBundleName, assetName, callback, nullCallback);

    public static ABLoadLevelOperation? LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive) =>
        Instance._LoadLevelAsync(assetBundleName, levelName, isAdditive);

    public static void LoadLevelAsync(string assetBundleName, string levelName, bool isAdditive, Action<bool>? callback) =>
        Instance._LoadLevelAsync(assetBundleName, levelName, isAdditive, callback);

    public static AssetBundle? GetLoadedAssetBundle(string assetBundleName, out string? error) =>
        Instance._GetLoadedAssetBundle(assetBundleName, out error);

    public static void UnloadAssetBundle(string assetBundleName, bool withAssets) => Instance._UnloadAssetBundle(assetBundleName, withAssets);

    /// <summary>
    /// Forgets the cached object only; the bundle stays loaded, and the next request for the asset
    /// makes a new operation.
    /// </summary>
    public static void UnloadAsset(string assetBundleName, string assetName) => Instance.m_LoadedAssets.Remove(AssetKey(assetBundleName, assetName));

    public static void UnloadAssetBundles(List<string>? remainBundleNames, bool remainAssets, Action<float, long, long>? refreshPro, Action? callback) =>
        Instance.StartRoutine(Instance._IE_UnloadAssetBundles(remainBundleNames, remainAssets, refreshPro, callback));

    public static IEnumerator IE_UnloadAssetBundles(List<string>? remainBundleNames, bool remainAssets, Action<float, long, long>? refreshPro, Action? callback) =>
        Instance._IE_UnloadAssetBundles(remainBundleNames, remainAssets, refreshPro, callback);

    /// <summary>
    /// An entry of another type than T, or an engine object no longer alive, counts as a miss. It
    /// is left in place here; with m_SaveAssets on, a successful reload under the same key
    /// overwrites it.
    /// </summary>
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

    /// <summary>
    /// Requests are not merged: two loads of one uncached asset make two operations. Each one
    /// listed in m_InProgressOperations also keeps BundleUnload waiting.
    /// </summary>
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
            // An exception here becomes null, so it ends like a missing asset: logged, and passed
            // on only with nullCallback.
            asset = operation.GetAsset<T>();
        }
        catch (Exception ex)
        {
            Log.Error(string.Format("资源获取异常：info={0},msg={1}", operation.AssetKey, ex.Message));
            asset = null;
        }
        // A null is never cached, so a failed asset is tried afresh on the next request.
        if (asset is null) Log.Error(string.Format("资源获取失败：info={0}", operation.AssetKey));
        else if (m_SaveAssets) m_LoadedAssets[operation.AssetKey] = asset;
        if (asset is not null || nullCallback) callback?.Invoke(asset);
    }

    /// <summary>
    /// Returns the operation for the caller to wait on, or null when a name is empty.
    /// </summary>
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

    /// <summary>
    /// Turns the operation's end into a yes or no: false at once for the null that empty names
    /// give, otherwise true when the finished operation has no error text.
    /// </summary>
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

    /// <summary>
    /// Null with an error means that the bundle or a listed dependency failed; null without one
    /// means that something is not loaded yet, so the caller can ask again. A bundle with no
    /// recorded dependencies is returned as soon as it is loaded.
    /// </summary>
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
                // The failed lookup just above has set error to null, so a missing dependency
                // reads as not yet loaded rather than failed.
                if (!m_LoadedAssetBundles.ContainsKey(dep)) return null;
            }
        }
        return bundle;
    }

    /// <summary>
    /// A bundle still downloading is left alone. For one that is not loaded nothing happens, even
    /// with withAssets true: its cached assets stay.
    /// </summary>
    private void _UnloadAssetBundle(string assetBundleName, bool withAssets)
    {
        if (string.IsNullOrEmpty(assetBundleName) || m_DownloadingAssetBundles.Contains(assetBundleName)) return;
        // Objects already taken from the bundle keep their own data; only the bundle is let go.
        if (!m_LoadedAssetBundles.Remove(assetBundleName)) return;
        if (!withAssets) return;
        // The dot closes the bundle name, so unloading "ui" drops "ui.icon" but keeps "ui2.icon".
        var prefix = assetBundleName + ".";
        foreach (var key in m_LoadedAssets.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).ToList())
            m_LoadedAssets.Remove(key);
    }

    private IEnumerator _IE_UnloadAssetBundles(List<string>? remainBundleNames, bool remainAssets, Action<float, long, long>? refreshPro, Action? callback) =>
        new BundleUnload(this).For(remainBundleNames, remainAssets, refreshPro, callback, null);

    /// <summary>
    /// Unloads every loaded bundle but the ones to remain (and what they depend on), once no load is under way,
    /// reporting progress every third bundle at the end of a frame. Written as steps that can start over: the
    /// state switches (a death makes two) run the manager's one again instead of making a new one.
    /// </summary>
    private sealed class BundleUnload(ABMgr m) : StepRoutine
    {
        /// <summary>
        /// Step names the place where the next MoveNext resumes; 0 is the start, and after Done
        /// every call returns false.
        /// </summary>
        private const int Waiting = 1, Snapshot = 2, Unloading = 3, Finishing = 4, Done = 5;
        private readonly List<string> _names = new();
        /// <summary>
        /// The caller's own list, not a copy: the snapshot step adds dependencies to it. Null keeps
        /// no bundle.
        /// </summary>
        private List<string>? _remain;
        private bool _remainAssets;
        private Action<float, long, long>? _pro;
        private Action<float>? _fraction;
        private Action? _callback;
        private int _next;

        /// <param name="fraction">progress as a fraction alone (a state switch's), instead of or beside <paramref name="pro"/></param>
        public BundleUnload For(List<string>? remain, bool remainAssets, Action<float, long, long>? pro, Action? callback, Action<float>? fraction)
        {
            // Only the arguments change here, not Step, so a routine used before must also be
            // started over. The names and the position are renewed by the snapshot step.
            _remain = remain;
            _remainAssets = remainAssets;
            _pro = pro;
            _callback = callback;
            _fraction = fraction;
            return this;
        }

        public override bool MoveNext()
        {
            switch (Step)
            {
                case 0:
                    m.m_CanBackgroundLoading = false;
                    return WaitForLoads();
                case Waiting:
                    return WaitForLoads();
                case Snapshot:
                    // The names are copied because unloading removes entries from the dictionary
                    // while this walk goes on across frames. Bundles loaded after this point are
                    // not in the copy and stay.
                    _names.Clear();
                    _names.AddRange(m.m_LoadedAssetBundles.Keys);
                    if (!_remainAssets) m.m_LoadedAssets.Clear();
                    if (_names.Count == 0)
                    {
                        // Step is set before the callback, so nothing here overwrites it should
                        // the callback start the routine over. With no bundles loaded, no progress
                        // is reported.
                        Step = Done;
                        _callback?.Invoke();
                        return false;
                    }
                    if (_remain is not null)
                    {
                        // The dependencies of the names asked for; those added on the way are not looked into again.
                        for (int k = 0, asked = _remain.Count; k < asked; k++)
                        {
                            if (m.GetDependencies(_remain[k]) is not { } deps) continue;
                            foreach (var dep in deps)
                                if (!string.IsNullOrEmpty(dep) && !_remain.Contains(dep)) _remain.Add(dep);
                        }
                    }
                    _next = 0;
                    Step = Unloading;
                    return Unload();
                case Unloading:
                    return Unload();
                case Finishing:
                    Step = Done;
                    _callback?.Invoke();
                    return false;
                default:
                    return false;
            }
        }

        private bool WaitForLoads()
        {
            // Looks again on each resume until the operation list is empty, then lets the current
            // frame end before the names are taken.
            if (m.m_InProgressOperations.Count > 0)
            {
                Step = Waiting;
                Current = null;
                return true;
            }
            Step = Snapshot;
            Current = Yielders.EndOfFrame;
            return true;
        }

        private bool Unload()
        {
            int count = _names.Count;
            bool reports = _pro is not null || _fraction is not null;
            while (_next < count)
            {
                // The position advances before the pause below, so the next call goes on with the
                // following bundle instead of repeating this one.
                int i = _next++;
                if (_remain is null || !_remain.Contains(_names[i])) m._UnloadAssetBundle(_names[i], !_remainAssets);
                // Pauses after indexes 0, 3, 6 and so on: five bundles report 1 of 5, 4 of 5, then
                // the closing 5 of 5. Kept bundles count as well. With nobody listening, all
                // bundles go in a single call.
                if (reports && i % 3 == 0)
                {
                    _pro?.Invoke((i + 1) / (float)count, i + 1, count);
                    _fraction?.Invoke((i + 1) / (float)count);
                    Current = Yielders.EndOfFrame;
                    return true;
                }
            }
            // Reports completion whatever the last index was; with seven bundles 7 of 7 is
            // therefore reported twice. The callback follows one step later, after the frame has
            // ended.
            _pro?.Invoke(1, count, count);
            _fraction?.Invoke(1);
            Step = Finishing;
            Current = Yielders.EndOfFrame;
            return true;
        }
    }
}
