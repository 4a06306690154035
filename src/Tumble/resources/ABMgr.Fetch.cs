using System.Collections;
using Tumble.Engine;

namespace Tumble;

// Fetching bundles: addresses, dependencies, the slot limit, batches with progress, package levels.
public sealed partial class ABMgr
{
    private List<BundleInfo> m_BundlesToLoad = [];
    private long m_BundlesToLoadTotalSize;
    private long m_BundlesLoadedSize;
    private double m_BundlesLoadedSizeD;
    private bool m_NeedCheckLoadedButNotMark;
    private bool m_LoadFinish = true;
    private bool m_HasLoadSomething;
    private Action<bool>? m_LoadBundlesFinishCallback;
    private Action<float, long, long>? m_RefreshPro;
    /// <summary>Bundles of the running batch whose fetch failed; the update keeps their old records.</summary>
    private readonly HashSet<string> m_BatchFailures = new(StringComparer.Ordinal);
    /// <summary>Every bundle of the running batch has been asked for; only then may a finished fetch end the batch.</summary>
    private bool m_BatchStarted;

    /// <summary>Whether no batch is running.</summary>
    public bool LoadFinish => m_LoadFinish;

    public static void StartOrStopBackgroundDownload(bool start) => Instance._StartOrStopBackgroundDownload(start);

    public static void CheckPackageLevOK(int lev, Action<float, long, long>? refreshPro, Action<bool> afterCheckPackageLevOK) =>
        Instance._CheckPackageLevOK(lev, refreshPro, afterCheckPackageLevOK);

    public static void LoadBundles(List<string>? names, Action<float, long, long>? refreshPro, Action<bool>? callback, bool tryUnload) =>
        Instance._LoadBundles(names, refreshPro, callback, tryUnload);

    private bool ServerInUse => !m_OnlyUseLocalRes && bundleInfoMgrServer is not null;

    /// <summary>The address of a bundle and the record whose hash and size it must match; false when no record lists it.</summary>
    private bool GetUrlAndHashCode(string name, out string url, out BundleInfo? record)
    {
        if (ServerInUse && bundleInfoMgrServer!.Find(name) is { netState: not 0 } server)
        {
            url = BaseServerDownloadingURL + Uri.EscapeDataString(name);
            record = server;
            return true;
        }
        if (bundleInfoMgrLocal?.Find(name) is { } local)
        {
            url = BaseLocalDownloadingURL + name;
            record = local;
            return true;
        }
        url = "";
        record = null;
        return false;
    }

    private List<string>? GetDependencies(string name)
    {
        if (ServerInUse && bundleInfoMgrServer!.Find(name) is { } server) return server.dependencies;
        return bundleInfoMgrLocal?.Find(name)?.dependencies;
    }

    private void LoadDependencies(string name)
    {
        if (!m_Dependencies.TryGetValue(name, out var deps))
        {
            var found = GetDependencies(name);
            if (found is null || found.Count == 0) return;
            deps = [.. found];
            m_Dependencies[name] = deps;
        }
        foreach (var dep in deps)
            if (!string.IsNullOrEmpty(dep)) LoadAssetBundleInternal(dep, false);
    }

    private void LoadAssetBundle(string name)
    {
        LoadAssetBundleInternal(name, false);
        LoadDependencies(name);
    }

    /// <summary>Starts or queues a fetch; true when none was needed (loaded, being fetched or waiting already).</summary>
    private bool LoadAssetBundleInternal(string name, bool tryUnload)
    {
        if (string.IsNullOrEmpty(name)) return false;
        if (m_LoadedAssetBundles.ContainsKey(name))
        {
            if (!tryUnload) return true;
            UnloadAssetBundle(name, false);
        }
        if (m_DownloadingAssetBundles.Contains(name) || m_ReadyLoadBundles.Exists(r => r.bundleName == name)) return true;
        if (m_ABDownloadInProgressOperations.Count >= m_SameTimeLoadBundleCnt)
        {
            m_ReadyLoadBundles.Add(new ReadyLoadBundle(name, tryUnload));
            return false;
        }
        if (!BundlePaths.IsSafeBundleName(name))
        {
            Log.Error($"bundle name \"{name}\" refused: {BundlePaths.WhyUnsafe(name, false)}");
            FailWithoutFetch(name);
            return false;
        }
        if (!GetUrlAndHashCode(name, out var url, out var record))
        {
            Log.Error(string.Format("无法获取AssetBundle的Url和HashCode：{0}", name));
            FailWithoutFetch(name);
            return false;
        }
        m_ABDownloadInProgressOperations.Add(CreateFetch(name, url, record!));
        m_DownloadingAssetBundles.Add(name);
        return false;
    }

    private void FailWithoutFetch(string name)
    {
        m_DownloadingErrors[name] = "error";
        m_BundleLoadedCallback?.Invoke(name, false);
    }

    private ABDownloadOperation_Base CreateFetch(string name, string url, BundleInfo record)
    {
        var packageCopy = Path.Combine(m_PackageDataPath, m_PlatfromName, name);
        var fetch = new BundleFetch(m_Cache ??= BundleCache.ForPersistentData(), record.hash, record.size, packageCopy, m_BundleIdleTimeout);
        return m_AssetBundleLoadType switch
        {
            AssetBundleLoadType.WebRequest_LoadFromFile => new ABDownloadOperation_WebRequest(name, url, fetch, packageCopy),
            AssetBundleLoadType.LoadFromCacheOrDownload => new ABDownloadOperation_LoadFromCacheOrDownload(name, url, fetch, ""),
            AssetBundleLoadType.LoadFromCacheOrDownload_LoadFromFile => new ABDownloadOperation_LoadFromCacheOrDownload(name, url, fetch, packageCopy),
            AssetBundleLoadType.LoadFromFileAsync => new ABDownloadOperation_LoadFromFileAsync(name, url),
            _ => new ABDownloadOperation_WebRequest(name, url, fetch, ""),
        };
    }

    private void _LoadBundles(List<string>? names, Action<float, long, long>? refreshPro, Action<bool>? callback, bool tryUnload)
    {
        var infos = bundleInfoMgrLocal?.Names2Infos(names) ?? [];
        StartRoutine(IE_LoadBundles(infos, refreshPro, callback, tryUnload));
    }

    /// <summary>Fetches a batch and reports its byte-weighted progress every 0.1 s until every bundle has finished.</summary>
    private IEnumerator IE_LoadBundles(List<BundleInfo> bundles, Action<float, long, long>? refreshPro, Action<bool>? callback, bool tryUnload)
    {
        m_LoadBundlesFinishCallback = callback;
        m_RefreshPro = refreshPro;
        m_LoadFinish = false;
        m_HasLoadSomething = false;
        m_BatchFailures.Clear();
        m_BundlesToLoad = [.. bundles];
        m_BundlesToLoadTotalSize = bundles.Sum(b => b.size);
        m_BundlesLoadedSize = 0;
        m_BatchStarted = false;
        foreach (var bundle in bundles)
        {
            var noFetch = !string.IsNullOrEmpty(bundle.name) && LoadAssetBundleInternal(bundle.name, tryUnload);
            if (!noFetch)
            {
                m_HasLoadSomething = true;
            }
            else
            {
                m_BundlesToLoad.Remove(bundle);
                m_BundlesToLoadTotalSize -= bundle.size;
            }
        }
        if (m_BundlesToLoadTotalSize < 0) m_BundlesToLoadTotalSize = 0;
        m_BatchStarted = true;
        while (true)
        {
            var unfinished = m_BundlesToLoad.Count;
            RefreshTip();
            if (unfinished == 0) yield break;
            // Progress is refreshed every 0.1 s, but the batch ends in the frame its last bundle arrives.
            double next = Time.TimeSinceStart + 0.1;
            while (m_BundlesToLoad.Count > 0 && Time.TimeSinceStart < next) yield return null;
        }
    }

    /// <summary>Raised once per finished fetch: the batch counts it, and a fetched server version enters the local record.</summary>
    private void BundleLoaded(string name, bool success)
    {
        // A package file that stood in for a failed download is loaded, but the server's version is not installed.
        if (success && IsStandIn(name))
        {
            Log.Warning($"bundle {name}: the server's version could not be fetched; the package copy is used and the bundle stays to be updated");
            success = false;
        }
        if (!m_LoadFinish)
        {
            var record = m_BundlesToLoad.Find(b => b.name == name);
            if (record is not null)
            {
                m_BundlesToLoad.Remove(record);
                m_BundlesLoadedSize += record.size;
                if (!success) m_BatchFailures.Add(name);
            }
        }
        TakeIntoLocalRecord(name, success);
        // The last bundle of a batch ends it at once rather than at the next progress pass, up to 0.1 s later.
        if (!m_LoadFinish && m_BundlesToLoad.Count == 0 && m_BatchStarted) RefreshTip();
    }

    /// <summary>The loaded bundle is not the version the server lists (the package copy of a fallback load).</summary>
    private bool IsStandIn(string name) =>
        ServerInUse && bundleInfoMgrServer!.Find(name) is { netState: not 0 } server
        && m_LoadedAssetBundles.TryGetValue(name, out var loaded)
        && !string.Equals(loaded.Hash, server.hash, StringComparison.OrdinalIgnoreCase);

    private void TakeIntoLocalRecord(string name, bool success)
    {
        // A failed fetch is not installed: recording its new hash would make the next start believe it is.
        if (!success || bundleInfoMgrServer is null || bundleInfoMgrLocal is null) return;
        bundleInfoMgrLocal.ChangeOrAddData(bundleInfoMgrServer.Find(name), true);
        // Outside the start-up update (on demand, by package level, in the background) nothing else writes the
        // record, so it is written now; otherwise every start would take the bundle for missing and fetch it again.
        // The update writes its own record once its batch has ended, keeping failed bundles at their old versions.
        if (!m_ResUpdateRunning) bundleInfoMgrLocal.SaveData(false);
    }

    private void RefreshTip()
    {
        if (m_LoadFinish) return;
        m_BundlesLoadedSizeD = m_BundlesLoadedSize;
        List<BundleInfo>? finished = null;
        foreach (var info in m_BundlesToLoad)
        {
            if (m_LoadedAssetBundles.ContainsKey(info.name) || m_DownloadingErrors.ContainsKey(info.name))
            {
                (finished ??= []).Add(info);
                continue;
            }
            m_BundlesLoadedSizeD += FetchProgress(info.name) * info.size;
        }
        m_NeedCheckLoadedButNotMark = finished is not null;
        if (finished is not null)
            foreach (var info in finished) m_BundlesToLoad.Remove(info);

        if (m_RefreshPro is { } pro)
        {
            if (m_BundlesToLoadTotalSize > 0)
                pro((float)(m_BundlesLoadedSizeD / m_BundlesToLoadTotalSize), (long)m_BundlesLoadedSizeD, m_BundlesToLoadTotalSize);
            else
                pro(1, 1, 1);
        }
        if (m_BundlesToLoad.Count != 0) return;
        m_RefreshPro = null;
        m_LoadFinish = true;
        var done = m_LoadBundlesFinishCallback;
        m_LoadBundlesFinishCallback = null;
        done?.Invoke(m_HasLoadSomething);
    }

    private float FetchProgress(string name)
    {
        foreach (var op in m_ABDownloadInProgressOperations)
            if (op is not null && op.AssetBundleName == name) return op.Progress();
        return 0;
    }

    private void _CheckPackageLevOK(int lev, Action<float, long, long>? refreshPro, Action<bool> afterCheckPackageLevOK)
    {
        if (!ServerInUse || lev < 0 || bundleInfoMgrLocal is null)
        {
            afterCheckPackageLevOK?.Invoke(false);
            return;
        }
        var missing = bundleInfoMgrServer!.m_InfoList
            .Where(s => s is not null && s.packageLev <= lev && !SameHash(bundleInfoMgrLocal.Find(s.name), s))
            .ToList();
        if (missing.Count == 0)
        {
            afterCheckPackageLevOK?.Invoke(false);
            return;
        }
        m_CanBackgroundLoading = false;
        StartRoutine(IE_LoadBundles(missing, refreshPro, has => afterCheckPackageLevOK?.Invoke(has), false));
    }

    private void _StartOrStopBackgroundDownload(bool start)
    {
        if (start && ServerInUse && bundleInfoMgrLocal is not null)
        {
            m_BundleInfosToBackgroundLoad.Clear();
            foreach (var s in bundleInfoMgrServer!.m_InfoList)
            {
                if (s is not null && s.packageLev > bundleInfoMgrLocal.m_CurPackageLev && !SameHash(bundleInfoMgrLocal.Find(s.name), s))
                    m_BundleInfosToBackgroundLoad.Add(s);
            }
        }
        m_CanBackgroundLoading = start;
    }

    private static bool SameHash(BundleInfo? a, BundleInfo? b) =>
        a is not null && b is not null && string.Equals(a.hash, b.hash, StringComparison.OrdinalIgnoreCase);
}
