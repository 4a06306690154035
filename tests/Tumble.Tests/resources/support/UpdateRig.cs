using Brindle;
using Tumble.Engine;
using Tumble.Server;
using Xunit;

namespace Tumble.Tests.resources;

/// <summary>
/// A device and a resource server in temp folders: a package data folder (the first scene, the built-in
/// resources, bundles and "ResVer.json" of revision 0), a persistent folder that survives <see cref="Restart"/>,
/// and the real resource server on a loopback port serving revision 1, in which some bundles changed.
/// Frames run in real time (<see cref="RealTimeFrames"/>), since downloads finish in real time.
/// </summary>
internal sealed class UpdateRig : IDisposable
{
    public const string Platform = "Android";

    private readonly LogCapture _log = new();
    private readonly string _defaultPackage = Path.Combine(AppContext.BaseDirectory, "PackageData");

    public UpdateRig()
    {
        Root = Path.Combine(Path.GetTempPath(), "tumble-update-" + Guid.NewGuid().ToString("N"));
        PackageRoot = Path.Combine(Root, "package");
        PersistentRoot = Path.Combine(Root, "persistent");
        ServerRoot = Path.Combine(Root, "server");
        Directory.CreateDirectory(PersistentRoot);
        CopyFolder(Path.Combine(_defaultPackage, "scenes"), Path.Combine(PackageRoot, "scenes"));
        CopyFolder(Path.Combine(_defaultPackage, "builtin"), Path.Combine(PackageRoot, "builtin"));
        CopyFolder(Path.Combine(_defaultPackage, "templates"), Path.Combine(PackageRoot, "templates"));

        Package = TestContent.Write(PackageFolder, "1.0.0.0", TestContent.Revision0());
        Served = TestContent.Write(ServerFolder, "1.0.0.1", TestContent.Revision1());
        Server = ResServer.StartAsync(ServerRoot, 0).GetAwaiter().GetResult();
        Host = NewDevice();
    }

    public string Root { get; }
    public string PackageRoot { get; }
    public string PersistentRoot { get; }
    public string ServerRoot { get; }
    public string PackageFolder => Path.Combine(PackageRoot, Platform);
    public string ServerFolder => Path.Combine(ServerRoot, AppVersion.Text, Platform);
    public string PersistentVersionFile => ResLocations.PersistentVersionFile(PersistentRoot);
    public string CacheRoot => Path.Combine(PersistentRoot, BundleCache.FolderName);

    public BundleInfoMgr Package { get; }
    public BundleInfoMgr Served { get; }
    public RunningResServer Server { get; }
    public HeadlessHost Host { get; private set; }

    /// <summary>The server address as the game stores it for a test start-up (host + "/" + app version).</summary>
    public string ServerUrl => Server.ResServerUrl + "/" + AppVersion.Text;

    public RecordingDisplay Display { get; } = new();

    public IReadOnlyList<LogEntry> Entries => _log.Entries;

    public IEnumerable<string> Errors => _log.Errors;

    /// <summary>The bundle files asked of the server so far (the version file left out).</summary>
    public IReadOnlyList<string> BundleRequests =>
        [.. Server.Requests.Select(r => r[(r.LastIndexOf('/') + 1)..]).Where(f => f != BundleInfoMgr.m_VersionFileName)];

    /// <summary>The names of the bundles that differ between the package and the server.</summary>
    public IReadOnlyList<string> Changed =>
        [.. Served.m_InfoList.Where(s => Package.Find(s.name)?.hash != s.hash).Select(s => s.name).Order(StringComparer.Ordinal)];

    /// <summary>The real first scene on this device, its next start-up pointed at the rig's server.</summary>
    public GameApp Boot(bool useServer = true, int bundleIdleTimeout = 2)
    {
        if (useServer)
        {
            Settings.SetString(GameApp.TestResUpdateUrlKey, ServerUrl);
            Settings.SetInt(GameApp.TestResUpdateCntKey, 1);
        }
        Assert.NotNull(Tumble.Boot.Start());
        ABMgr.Instance.m_BundleIdleTimeout = bundleIdleTimeout;
        // Start-up reports to the display when the manager's first answer arrives, a frame later at the earliest.
        Display.Forward = GameApp.Display;
        GameApp.Display = Display;
        return GameApp.Instance;
    }

    /// <summary>Boots and runs until start-up has handed over and the start state has loaded (or start-up stopped).</summary>
    public GameApp Start(bool useServer = true, int bundleIdleTimeout = 2, double maxSeconds = 10)
    {
        var app = Boot(useServer, bundleIdleTimeout);
        Assert.True(RealTimeFrames.RunStartup(Host, maxSeconds), "start-up did not end");
        if (app.Stage == StartupStage.HandedOver)
            Assert.True(RealTimeFrames.RunUntil(Host, () => GameStateManager.Instance.CurState is StartState && !GameStateManager.Instance.IsLoading, 5));
        return app;
    }

    /// <summary>The application ends and starts again on the same device; the server keeps running.</summary>
    public void Restart() => Host = NewDevice();

    public BundleInfoMgr? ReadPersistent() =>
        File.Exists(PersistentVersionFile) ? BundleInfoMgr.ReadFile(PersistentVersionFile, out _, out _) : null;

    /// <summary>Every file in the bundle cache as (name, hash in the file name, hash of the bytes); work files left over count too.</summary>
    public IReadOnlyList<(string Name, string NamedHash, string ActualHash)> CachedFiles()
    {
        if (!Directory.Exists(CacheRoot)) return [];
        return [.. Directory.GetFiles(CacheRoot, "*", SearchOption.AllDirectories).Select(f =>
            (Path.GetFileName(Path.GetDirectoryName(f)!), Path.GetFileNameWithoutExtension(f), BundleHash.Compute(File.ReadAllBytes(f))))];
    }

    private HeadlessHost NewDevice()
    {
        AppPaths.PersistentDataPath = PersistentRoot;
        AppPaths.PackageDataPath = PackageRoot;
        BuiltinResources.Current = null!;
        VexLocalize.Instance = null;
        Display.Clear();
        return new HeadlessHost();
    }


    public void Dispose()
    {
        World.CreateNew();
        _log.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        AppPaths.PersistentDataPath = null;
        AppPaths.PackageDataPath = null;
        BuiltinResources.Current = null!;
        VexLocalize.Instance = null;
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}

/// <summary>Records what start-up shows on the update display, and passes it on to the real one.</summary>
internal sealed class RecordingDisplay : IStartupDisplay
{
    public IStartupDisplay? Forward { get; set; }
    public List<float> Update { get; } = [];
    public List<float> Init { get; } = [];
    public bool Hidden { get; private set; }

    public void RefreshUpdatePro(float rate)
    {
        Update.Add(rate);
        Forward?.RefreshUpdatePro(rate);
    }

    public void RefreshInitPro(float rate)
    {
        Init.Add(rate);
        Forward?.RefreshInitPro(rate);
    }

    public void Hide()
    {
        Hidden = true;
        Forward?.Hide();
    }

    public string? Stopped { get; private set; }

    public void ShowStopped(string message)
    {
        Stopped = message;
        Forward?.ShowStopped(message);
    }

    public void Clear()
    {
        Update.Clear();
        Init.Clear();
        Hidden = false;
    }
}
