using Tumble.Engine;

namespace Tumble;

// The update at start-up: bring the installed bundles to the server's state and record it.
public sealed partial class ABMgr
{
    /// <summary>The update's batch runs: fetched bundles enter the record, which the update writes when it ends.</summary>
    private bool m_ResUpdateRunning;

    /// <summary>
    /// Builds the new local bundle list from the server's, fetches the changed bundles with a byte-weighted
    /// progress and writes the persistent version file. <paramref name="afterCheckResUpdate"/> is called exactly
    /// once, with true when at least one fetch was started.
    /// </summary>
    public static void CheckResUpdate(Action<float, long, long>? refreshPro, Action<bool> afterCheckResUpdate) =>
        Instance._CheckResUpdate(refreshPro, afterCheckResUpdate);

    void IStartupResources.CheckResUpdate(Action<float, long, long> refreshPro, Action<bool> afterCheckResUpdate) =>
        _CheckResUpdate(refreshPro, afterCheckResUpdate);

    private void _CheckResUpdate(Action<float, long, long>? refreshPro, Action<bool> afterCheckResUpdate)
    {
        if (!ServerInUse || bundleInfoMgrLocal is null)
        {
            afterCheckResUpdate?.Invoke(false);
            return;
        }
        var local = bundleInfoMgrLocal;
        var downloads = new List<BundleInfo>();
        var newList = new List<BundleInfo>();
        foreach (var server in bundleInfoMgrServer!.m_InfoList)
        {
            if (server is null) continue;
            var installed = local.Find(server.name);
            if (server.packageLev <= local.m_CurPackageLev)
            {
                newList.Add(server);
                if (!SameHash(installed, server)) downloads.Add(server);
            }
            else if (SameHash(installed, server))
            {
                newList.Add(server);
            }
        }
        var previous = new Dictionary<string, BundleInfo>(StringComparer.Ordinal);
        foreach (var info in local.m_InfoList)
            if (info is not null) previous.TryAdd(info.name, info);
        local.InfoList = newList;
        if (downloads.Count == 0)
        {
            afterCheckResUpdate?.Invoke(false);
            return;
        }
        Log.Info($"resource update: {downloads.Count} bundle(s), {downloads.Sum(d => d.size)} bytes, to version {bundleInfoMgrServer.m_Version}");
        m_ResUpdateRunning = true;
        StartRoutine(IE_LoadBundles(downloads, refreshPro, haveUpdate =>
        {
            m_ResUpdateRunning = false;
            if (haveUpdate) SaveResUpdate(downloads, previous);
            afterCheckResUpdate?.Invoke(haveUpdate);
        }, true));
    }

    /// <summary>
    /// Writes the local record after an update. A bundle whose fetch failed keeps the record it had before (or
    /// none), so the next start sees it as still to be fetched instead of installed; the old versions of the
    /// bundles that did arrive leave the cache.
    /// </summary>
    private void SaveResUpdate(List<BundleInfo> fetched, Dictionary<string, BundleInfo> previous)
    {
        var local = bundleInfoMgrLocal;
        if (local is null) return;
        foreach (var info in fetched)
        {
            if (m_BatchFailures.Contains(info.name))
            {
                var at = local.m_InfoList.FindIndex(i => i is not null && i.name == info.name);
                if (at < 0) continue;
                if (previous.TryGetValue(info.name, out var old)) local.m_InfoList[at] = old;
                else local.m_InfoList.RemoveAt(at);
                Log.Warning($"bundle {info.name} was not updated; it stays at its previous version and is fetched again next start");
            }
            else
            {
                m_Cache?.RemoveStaleVersions(info.name, info.hash);
            }
        }
        if (bundleInfoMgrServer is not null) local.m_Version = bundleInfoMgrServer.m_Version;
        local.SaveData(true);
    }
}
