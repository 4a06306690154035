using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The one component through which the game reaches its asset bundles. <see cref="Init"/> reads the three copies
/// of the version file and reports what went wrong as error bits; from then on the manager fetches bundles (with
/// their dependencies, a fixed number at a time, the rest queued), keeps the loaded bundles and a cache of loaded
/// assets, loads assets and scenes asynchronously, tracks one batch of fetches with a byte-weighted progress, and
/// unloads bundles at state switches. Everything runs on the main thread: fetches and loads are operations stepped
/// once per frame by <see cref="Update"/>. Public operations are static and forward to the instance operation of
/// the same name with a leading underscore.
/// </summary>
public sealed partial class ABMgr : SingletonComponent<ABMgr>
{
    /// <summary>Error bits of <see cref="Init"/>.</summary>
    public const int ErrServerFetch = 1, ErrServerParse = 2, ErrPersistentParse = 4, ErrPackageMissing = 8, ErrPackageParse = 16;

    public AssetBundleLoadType m_AssetBundleLoadType;
    public ResVerSavePath m_ResVerSavePath;
    public const bool m_SaveAssets = true;
    private readonly Dictionary<string, object> m_LoadedAssets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetBundle> m_LoadedAssetBundles = new(StringComparer.Ordinal);
    private readonly List<string> m_DownloadingAssetBundles = [];
    private readonly List<ReadyLoadBundle> m_ReadyLoadBundles = [];
    private int m_SameTimeLoadBundleCnt = 10;
    private int m_SameTimeLoadBundleCntBackground = 5;
    private bool m_CanBackgroundLoading;
    private readonly Dictionary<string, string> m_DownloadingErrors = new(StringComparer.Ordinal);
    private readonly List<ABDownloadOperation_Base?> m_ABDownloadInProgressOperations = [];
    private readonly List<ABLoadOperation?> m_InProgressOperations = [];
    private readonly Dictionary<string, string[]> m_Dependencies = new(StringComparer.Ordinal);
    private string m_PlatfromName = "";
    public string BaseServerDownloadingURL = "";
    public string BaseLocalDownloadingURL = "";
    public string PersistentDataPath = "";
    private BundleInfoMgr? bundleInfoMgrLocal;
    private BundleInfoMgr? bundleInfoMgrServer;
    private readonly string[] m_ActiveVariants = [];
    private Action<string, bool>? m_BundleLoadedCallback;
    private readonly List<BundleInfo> m_BundleInfosToBackgroundLoad = [];
    private bool m_OnlyUseLocalRes;
    private bool m_OnlyUseLocalResOriginalConfig;
    private int m_LoadServerResVerTimeout = 5;

    /// <summary>
    /// Designer value: seconds a bundle download may go without receiving a byte before it counts as failed, so a
    /// stalled server ends the update (the game then starts on what it has) instead of holding it for ever.
    /// </summary>
    public int m_BundleIdleTimeout = BundleWebRequest.DefaultIdleTimeoutSeconds;

    private BundleCache? m_Cache;
    private string m_PackageDataPath = "";

    protected override void Awake()
    {
        base.Awake();
        if (m_instance != this) return;
        // The first scene puts the manager before the application root, so start-up finds it here (unless a test
        // has put its own resources in place).
        GameApp.Resources ??= this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(GameApp.Resources, this)) GameApp.Resources = null;
        if (ReferenceEquals(GameStateManager.Bundles, this)) GameStateManager.Bundles = NoBundles.Instance;
        foreach (var op in m_ABDownloadInProgressOperations) (op as IDisposable)?.Dispose();
        m_ABDownloadInProgressOperations.Clear();
    }

    public static AssetBundleLoadType CurAssetBundleLoadType() => Instance.m_AssetBundleLoadType;

    public static BundleInfoMgr? BundleInfoMgrLocal => Instance.bundleInfoMgrLocal;

    /// <summary>The server's version record; none when it was not read or could not be used.</summary>
    public static BundleInfoMgr? BundleInfoMgrServer => Instance.bundleInfoMgrServer;

    public static bool OnlyUseLoacalRes => Instance.m_OnlyUseLocalRes;

    public Dictionary<string, AssetBundle> LoadedAssetBundles => m_LoadedAssetBundles;

    /// <summary>The bundle cache of this installation; none before <see cref="Init"/>.</summary>
    public BundleCache? Cache => m_Cache;

    /// <summary>Names of the bundles whose fetch failed in this run.</summary>
    public IReadOnlyCollection<string> FailedBundles => m_DownloadingErrors.Keys;

    /// <summary>Fetches running now and waiting for a slot (tests and the debug tools read them).</summary>
    public int RunningFetchCount => m_ABDownloadInProgressOperations.Count;
    public int WaitingFetchCount => m_ReadyLoadBundles.Count;

    public static string AssetKey(string assetBundleName, string assetName) => assetBundleName + "." + assetName;

    /// <summary>Per frame: step every fetch, dispatch the finished ones, then step every asset and scene load.</summary>
    protected override void Update()
    {
        for (var i = 0; i < m_ABDownloadInProgressOperations.Count;)
        {
            var op = m_ABDownloadInProgressOperations[i];
            if (op is not null && op.Update())
            {
                i++;
                continue;
            }
            m_ABDownloadInProgressOperations.RemoveAt(i);
            if (op is not null) OnFetchFinished(op);
        }
        for (var i = 0; i < m_InProgressOperations.Count;)
        {
            var op = m_InProgressOperations[i];
            if (op is not null && op.Update()) i++;
            else m_InProgressOperations.RemoveAt(i);
        }
    }

    private void OnFetchFinished(ABDownloadOperation_Base op)
    {
        var name = op.AssetBundleName;
        bool success;
        if (string.IsNullOrEmpty(op.m_Error) && op.AssetBundle is { } bundle)
        {
            m_LoadedAssetBundles[name] = bundle;
            success = true;
        }
        else
        {
            m_DownloadingErrors[name] = "error";
            Log.Error(string.Format("AssetBundle加载失败\nName:{0}\nURL:{1}\nErr:{2}", name, op.Url, op.m_Error));
            success = false;
        }
        m_DownloadingAssetBundles.Remove(name);
        m_BundleLoadedCallback?.Invoke(name, success);

        while (m_ReadyLoadBundles.Count > 0 && m_ABDownloadInProgressOperations.Count < m_SameTimeLoadBundleCnt)
        {
            var ready = m_ReadyLoadBundles[0];
            m_ReadyLoadBundles.RemoveAt(0);
            LoadAssetBundleInternal(ready.bundleName, ready.tryUnload);
        }
        if (!m_CanBackgroundLoading) return;
        while (m_BundleInfosToBackgroundLoad.Count > 0
               && m_ABDownloadInProgressOperations.Count + m_ReadyLoadBundles.Count < m_SameTimeLoadBundleCntBackground)
        {
            var info = m_BundleInfosToBackgroundLoad[0];
            m_BundleInfosToBackgroundLoad.RemoveAt(0);
            if (!string.IsNullOrEmpty(info.name)) LoadAssetBundleInternal(info.name, false);
        }
    }
}
