/*
 * Settles at start-up which version records the manager works from, and adds up what failed as
 * error bits. _Init stores settings and paths in fields first, because the later steps read them
 * there, then goes straight to the local copies or asks the server first. The server's answer
 * either fills bundleInfoMgrServer or switches the manager to local-only. ReadLocalVersionFiles
 * then fills bundleInfoMgrLocal from the persistent file, or failing that from the package copy.
 * The bits are reported only once a local record exists, if need be an empty one.
 */
using Brindle;
using Tumble.Engine;

namespace Tumble;

// Reading the three copies of the version file at start-up.
public sealed partial class ABMgr : IStartupResources
{
    /// <summary>Start of the log line that reports the error bits of <see cref="Init"/>.</summary>
    public const string ReadyLogPrefix = "bundle manager ready, error bits ";

    /// <param name="afterABMgrInit">called exactly once, possibly after several frames, with the error bits (0 = none)</param>
    public static void Init(string platformName, string packageDataPath, string persistentDataPath, Action<int> afterABMgrInit,
        bool onlyUseLocalRes, string serverABUrl, AssetBundleLoadType assetBundleLoadType, ResVerSavePath resVerSavePath,
        int sameTimeLoadBundleCnt, int sameTimeLoadBundleCntBackground, int loadServerResVerTimeout) =>
        Instance._Init(platformName, packageDataPath, persistentDataPath, afterABMgrInit, onlyUseLocalRes, serverABUrl,
            assetBundleLoadType, resVerSavePath, sameTimeLoadBundleCnt, sameTimeLoadBundleCntBackground, loadServerResVerTimeout);

    /// <summary>
    /// The timeout is rounded up, so 0.4 becomes 1 rather than 0. The two casts check nothing: an
    /// unlisted load type takes the default branch of CreateFetch, and a version location other
    /// than BuiltIn reads the package folder.
    /// </summary>
    void IStartupResources.Init(string platform, string packagePath, string persistentPath, Action<int> onInit, bool onlyUseLocalRes,
        string serverUrl, int loadType, int versionLocation, int foregroundParallel, int backgroundParallel, float versionTimeout) =>
        _Init(platform, packagePath, persistentPath, onInit, onlyUseLocalRes, serverUrl, (AssetBundleLoadType)loadType,
            (ResVerSavePath)versionLocation, foregroundParallel, backgroundParallel, (int)Math.Ceiling(versionTimeout));

    private void _Init(string platformName, string packageDataPath, string persistentDataPath, Action<int> afterABMgrInit,
        bool onlyUseLocalRes, string serverABUrl, AssetBundleLoadType assetBundleLoadType, ResVerSavePath resVerSavePath,
        int sameTimeLoadBundleCnt, int sameTimeLoadBundleCntBackground, int loadServerResVerTimeout)
    {
        // At least one slot is needed: with 0, LoadAssetBundleInternal would queue each fetch, and
        // the queue is only drained when a running fetch finishes, so a batch would never end.
        m_SameTimeLoadBundleCnt = Math.Max(1, sameTimeLoadBundleCnt);
        // Not raised to 1 like the foreground limit; at 0 or below, the background loop in
        // OnFetchFinished starts nothing.
        m_SameTimeLoadBundleCntBackground = sameTimeLoadBundleCntBackground;
        m_AssetBundleLoadType = assetBundleLoadType;
        m_ResVerSavePath = resVerSavePath;
        m_LoadServerResVerTimeout = loadServerResVerTimeout;
        // Kept apart from m_OnlyUseLocalRes, which a missing network or a failed server answer can
        // turn on. ReadLocalVersionFiles tests this one, so an offline start still finds the
        // bundles recorded by earlier runs.
        m_OnlyUseLocalResOriginalConfig = onlyUseLocalRes;
        m_OnlyUseLocalRes = onlyUseLocalRes;
        if (!onlyUseLocalRes && (string.IsNullOrEmpty(serverABUrl) || !Application.InternetReachable())) m_OnlyUseLocalRes = true;
        m_CanBackgroundLoading = false;
        // Removing first keeps a repeated Init from subscribing twice, which would run
        // BundleLoaded twice per finished fetch; removing an absent handler does nothing.
        m_BundleLoadedCallback -= BundleLoaded;
        m_BundleLoadedCallback += BundleLoaded;
        // Set before the two base addresses below, which are built from it.
        m_PlatfromName = platformName ?? "";
        PersistentDataPath = persistentDataPath ?? "";
        m_PackageDataPath = packageDataPath ?? "";
        BaseServerDownloadingURL = ResLocations.ServerFolderUrl(serverABUrl ?? "", m_PlatfromName);
        BaseLocalDownloadingURL = ResLocations.PackageFolder(m_PackageDataPath, m_PlatfromName);
        // Fetched bundles reach the disk together, just before the version record names them.
        m_Cache = new BundleCache(Path.Combine(PersistentDataPath, BundleCache.FolderName)) { FlushEachStore = false };
        GameStateManager.Bundles = this;

        var answered = false;
        void Done(int bits)
        {
            // The flag belongs to this one _Init call, so a later Init reports again.
            if (answered) return;
            answered = true;
            Log.Info(ReadyLogPrefix + bits);
            afterABMgrInit?.Invoke(bits);
        }

        if (m_OnlyUseLocalRes)
        {
            // When the persistent file is usable, the callback runs before _Init returns.
            ReadLocalVersionFiles(0, Done);
            return;
        }
        // OnServerVersionFile is evaluated as an argument, so the server record and the local-only
        // switch are settled before any local file is read.
        WebRequestUtil.Request(BaseServerDownloadingURL + BundleInfoMgr.m_VersionFileName, WebRequestUtil.ReqMethod.NORAML,
            (_, body, error) => ReadLocalVersionFiles(OnServerVersionFile(body, error), Done),
            "", m_LoadServerResVerTimeout, true, null);
    }

    /// <summary>Takes the server's answer in; the response code is not consulted, only the error text and the body.</summary>
    private int OnServerVersionFile(string? body, string? error)
    {
        // An error text outweighs a body that came with it, and an empty body counts as a failed
        // fetch (1), not as a parse failure (2).
        if (string.IsNullOrEmpty(error) && !string.IsNullOrEmpty(body))
        {
            bundleInfoMgrServer = BundleInfoMgr.Parse(body, BaseServerDownloadingURL + BundleInfoMgr.m_VersionFileName, out var parseError);
            if (bundleInfoMgrServer is not null) return 0;
            Log.Error(string.Format("远端版本文件解析失败({0})", parseError));
            m_OnlyUseLocalRes = true;
            return ErrServerParse;
        }
        Log.Warning($"server version file {BaseServerDownloadingURL}{BundleInfoMgr.m_VersionFileName} not fetched: {(string.IsNullOrEmpty(error) ? "empty answer" : error)}; local files only");
        bundleInfoMgrServer = null;
        m_OnlyUseLocalRes = true;
        return ErrServerFetch;
    }

    /// <summary>
    /// Carries the server's bits along and adds its own: a failed fetch (1), an unreadable
    /// persistent file (4) and a missing package copy (8) reach the callback as 13, with an empty
    /// local record.
    /// </summary>
    private void ReadLocalVersionFiles(int bits, Action<int> done)
    {
        var path = ResLocations.PersistentVersionFile(PersistentDataPath);
        if (!m_OnlyUseLocalResOriginalConfig && File.Exists(path))
        {
            bundleInfoMgrLocal = BundleInfoMgr.ReadFile(path, out _, out var error);
            if (bundleInfoMgrLocal is null)
            {
                Log.Error("解析本地包外版本文件失败：" + error);
                bits |= ErrPersistentParse;
            }
            else if (bundleInfoMgrLocal.BelongsTo(Application.Version))
            {
                UsePersistentRecord(bundleInfoMgrLocal);
                done(bits);
                return;
            }
            else
            {
                Log.Info($"{path} is of version {bundleInfoMgrLocal.m_Version}, not of application {Application.Version}; removed");
                TryDelete(path);
                // Cleared so that, if the package copy is missing too, FinishInit creates an empty
                // record instead of keeping the one from another application version.
                bundleInfoMgrLocal = null;
            }
        }

        if (m_ResVerSavePath == ResVerSavePath.BuiltIn)
        {
            var text = BuiltinResources.Current.LoadText(BundleInfoMgr.m_VersionFileNameWithoutExtension);
            bits |= text is null ? ErrPackageMissing : ParsePackageCopy(text, "built-in resource " + BundleInfoMgr.m_VersionFileNameWithoutExtension);
            FinishInit(bits, done);
            return;
        }
        var packageFile = BaseLocalDownloadingURL + BundleInfoMgr.m_VersionFileName;
        WebRequestUtil.WWW(packageFile, (text, error) =>
        {
            if (!string.IsNullOrEmpty(error) || string.IsNullOrEmpty(text))
            {
                Log.Error($"package version file {packageFile} missing or unreadable: {(string.IsNullOrEmpty(error) ? "empty" : error)}");
                bits |= ErrPackageMissing;
            }
            else
            {
                bits |= ParsePackageCopy(text, packageFile);
            }
            FinishInit(bits, done);
        });
    }

    /// <summary>The local record is written to the persistent folder, and only after the bundles it names are on the disk.</summary>
    private void UsePersistentRecord(BundleInfoMgr local)
    {
        local.SetPersistentDataPath(PersistentDataPath);
        // The cache field is read when a save happens, not now, so the record flushes whichever
        // cache the manager holds by then.
        local.m_BeforeSave = () => m_Cache?.FlushStored();
    }

    private int ParsePackageCopy(string text, string source)
    {
        bundleInfoMgrLocal = BundleInfoMgr.Parse(text, source, out var error);
        if (bundleInfoMgrLocal is not null) return 0;
        Log.Error("包内版本文件解析失败:" + error);
        return ErrPackageParse;
    }

    private void FinishInit(int bits, Action<int> done)
    {
        // With an empty record _CheckResUpdate finds no installed hash, so it downloads each
        // server bundle within the record's package level; a null record would make it skip the
        // update.
        bundleInfoMgrLocal ??= BundleInfoMgr.CreateEmpty(Application.Version);
        UsePersistentRecord(bundleInfoMgrLocal);
        done(bits);
    }

    private static void TryDelete(string path)
    {
        // A file that can't be deleted does not stop start-up; the next start compares its version
        // again.
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"could not delete {path}: {ex.Message}");
        }
    }
}
