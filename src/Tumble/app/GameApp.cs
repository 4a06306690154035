using System.Collections;
using Brindle;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The application root. Its creation hook fixes the engine settings, starts the bundle manager, runs the resource
/// update, loads the tables and enters <see cref="StartState"/>. After that it serves the screen metrics, the
/// resource-server address and quitting.
/// </summary>
public sealed class GameApp : SingletonComponent<GameApp>
{
    public const string TestResUpdateUrlKey = "TEST_RES_UPDATE_URL";
    public const string TestResUpdateCntKey = "TEST_RES_UPDATE_CNT";

    private int m_GameScreenWidth;
    private int m_GameScreenHeight;
    private float m_GameScreenWidthHeightRate;
    private float m_GameScreenHeightWidthRate;
    public bool m_OnlyUseLocalRes = true;
    public bool m_DeleteOtherVersionSave;
    public bool m_IsShowAd = true;
    public bool m_HidePet = true;
    public bool obfuscate;
    public int m_AssetBundleLoadType = 2;

    /// <summary>The resource server's base; its path ends in "/ResServer". A designer value of the first scene.</summary>
    public string resServerBase = "http://127.0.0.1:8470/ResServer";

    /// <summary>
    /// The start-up steps: the first scene's bundle manager, start-up wiring and update window install them
    /// before this root wakes. A scene or test without one gets that step skipped with a logged warning.
    /// </summary>
    public static IStartupResources? Resources { get => Hooks.Current.StartupResources; set => Hooks.Current.StartupResources = value; }
    public static IStartupTables? Tables { get => Hooks.Current.StartupTables; set => Hooks.Current.StartupTables = value; }
    public static IStartupDisplay? Display { get => Hooks.Current.StartupDisplay; set => Hooks.Current.StartupDisplay = value; }
    public static IStartupWindows? StartupWindows { get => Hooks.Current.StartupWindows; set => Hooks.Current.StartupWindows = value; }

    /// <summary>Where the start-up shows a message that stops it (<see cref="Hooks.ShowMessage"/>).</summary>
    public static Action<string> ShowMessage { get => Hooks.Current.ShowMessage; set => Hooks.Current.ShowMessage = value; }

    /// <summary>Translates a source text (<see cref="Hooks.Localize"/>, the one lookup every shown text goes through).</summary>
    public static Func<string, string> Localize { get => Hooks.Current.Localize; set => Hooks.Current.Localize = value; }

    public int GameScreenWidth => m_GameScreenWidth;
    public int GameScreenHeight => m_GameScreenHeight;
    public float GameScreenWidthHeightRate => m_GameScreenWidthHeightRate;
    public float GameScreenHeightWidthRate => m_GameScreenHeightWidthRate;

    /// <summary>Where the start-up has got to; read by tests and the debug tools.</summary>
    public StartupStage Stage { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        if (m_instance != this) return;
        ScreenInfoInit();
        Time.SleepTimeout = -1;
        Time.TimeScale = 1;
        Time.TargetFrameRate = 40;
        Stage = StartupStage.SettingsApplied;
        Log.Info($"screen {m_GameScreenWidth}x{m_GameScreenHeight}");
        StartBundleManager();
    }

    public void ScreenInfoInit()
    {
        m_GameScreenWidth = Screen.Width;
        m_GameScreenHeight = Screen.Height;
        if (m_GameScreenHeight != 0) m_GameScreenWidthHeightRate = m_GameScreenWidth / (float)m_GameScreenHeight;
        if (m_GameScreenWidth != 0) m_GameScreenHeightWidthRate = m_GameScreenHeight / (float)m_GameScreenWidth;
    }

    /// <summary>The resource-server address for this start-up; a stored test address wins while its counter lasts.</summary>
    public string GetResServerUrl
    {
        get
        {
            int cnt = Settings.GetInt(TestResUpdateCntKey, 0);
            if (cnt > 0)
            {
                Settings.SetInt(TestResUpdateCntKey, cnt - 1);
                var test = Settings.GetString(TestResUpdateUrlKey, "");
                if (!string.IsNullOrEmpty(test)) return test;
            }
            return string.Format("{0}/{1}", resServerBase, Application.Version);
        }
    }

    public void QuitGame() => Application.Quit();

    /// <summary>Whether start-up has handed over to the state machine or stopped with a message.</summary>
    public static bool StartupEnded() => HasInstance && Instance.Stage is StartupStage.HandedOver or StartupStage.Stopped;

    private void StartBundleManager()
    {
        Stage = StartupStage.BundleManagerInitialising;
        if (Resources is null)
        {
            Log.Warning("start-up: no bundle manager in this build; resource update skipped, package content used as shipped");
            OnUpdateEnded(false);
            return;
        }
        Resources.Init(
            PlatformUtil.PlatformName,
            PlatformUtil.GetPackageDataPath((ABMgr.AssetBundleLoadType)m_AssetBundleLoadType),
            PlatformUtil.GetPersistentDataPath(),
            OnInitDone,
            m_OnlyUseLocalRes,
            GetResServerUrl,
            m_AssetBundleLoadType,
            versionLocation: 0,
            foregroundParallel: 10,
            backgroundParallel: 5,
            versionTimeout: 5f);
    }

    private void OnInitDone(int errorBits)
    {
        Stage = StartupStage.VersionDecided;
        var decision = DecideOnVersionErrors(errorBits, ref m_OnlyUseLocalRes, Localize);
        if (decision is string message)
        {
            Stage = StartupStage.Stopped;
            Log.Error("start-up stopped: " + message);
            Display?.ShowStopped(message);
            ShowMessage(message);
            return;
        }
        Stage = StartupStage.Updating;
        Resources!.CheckResUpdate((f, _, _) => Display?.RefreshUpdatePro(f), OnUpdateEnded);
    }

    /// <summary>
    /// The decision on the version-file error bits: null to go on, or the message that stops start-up. A broken
    /// package version file stops start-up only when there is no usable server file to fall back on.
    /// </summary>
    public static string? DecideOnVersionErrors(int bits, ref bool onlyUseLocalRes, Func<string, string> localize)
    {
        const int serverFetch = ABMgr.ErrServerFetch, serverParse = ABMgr.ErrServerParse;
        bool packageBad = (bits & (ABMgr.ErrPackageMissing | ABMgr.ErrPackageParse)) != 0;
        if (bits == 0) return null;
        if (onlyUseLocalRes)
            return packageBad ? localize("版本文件解析失败，请联系客服") + " errCode = " + bits : null;
        if ((bits & (serverFetch | serverParse)) != 0)
        {
            onlyUseLocalRes = true;
            if (packageBad)
            {
                var msg = localize("版本文件解析失败，请联系客服");
                if ((bits & serverFetch) != 0) msg += localize("或尝试连接网络更新");
                return msg;
            }
        }
        return null;
    }

    private void OnUpdateEnded(bool haveUpdate)
    {
        if (haveUpdate) Log.Info("start-up: resources updated");
        StartRoutine(IE_LoadTables());
    }

    private IEnumerator IE_LoadTables()
    {
        yield return Yielders.EndOfFrame;
        Stage = StartupStage.LoadingTables;
        Display?.RefreshInitPro(0);
        if (Tables is null)
        {
            Log.Warning("start-up: no table loader in this build; tables skipped");
            OnTablesLoaded();
            yield break;
        }
        Tables.LoadTables(OnTablesLoaded, f => Display?.RefreshInitPro(f), 0);
    }

    private void OnTablesLoaded()
    {
        if (StartupWindows is not { } windows)
        {
            HandOver();
            return;
        }
        Stage = StartupStage.LoadingWindows;
        windows.UseInstalledContent(HandOver);
    }

    private void HandOver()
    {
        Display?.Hide();
        Stage = StartupStage.HandedOver;
        Log.Info("start-up: tables loaded, entering the start state");
        GameStateManager.Instance.ChangeState(StartState.Instance);
    }
}

public enum StartupStage
{
    Created, SettingsApplied, BundleManagerInitialising, VersionDecided, Updating, LoadingTables, LoadingWindows, HandedOver, Stopped,
}

/// <summary>The bundle manager's start-up operations.</summary>
public interface IStartupResources
{
    void Init(string platform, string packagePath, string persistentPath, Action<int> onInit, bool onlyUseLocalRes,
        string serverUrl, int loadType, int versionLocation, int foregroundParallel, int backgroundParallel, float versionTimeout);

    void CheckResUpdate(Action<float, long, long> refreshPro, Action<bool> afterCheckResUpdate);
}

/// <summary>The table loader's start-up operation.</summary>
public interface IStartupTables
{
    void LoadTables(Action onDone, Action<float> onProgress, int tablesPerFrame);
}

/// <summary>The windows' start-up step: their layouts from the installed ui bundle, once the update has run.</summary>
public interface IStartupWindows
{
    /// <summary>Calls <paramref name="onDone"/> once, when the windows use the installed layouts (or keep the package's).</summary>
    void UseInstalledContent(Action onDone);
}

/// <summary>The update window's lines during start-up.</summary>
public interface IStartupDisplay
{
    void RefreshUpdatePro(float rate);
    void RefreshInitPro(float rate);
    void Hide();

    /// <summary>Start-up stopped: the message stays on screen, since nothing else will follow.</summary>
    void ShowStopped(string message);
}
