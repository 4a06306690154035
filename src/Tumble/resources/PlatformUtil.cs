using System.Globalization;
using Tumble.Engine;

namespace Tumble;

/// <summary>Platform facts the resource code needs: the platform folder name and the two data folders.</summary>
public static class PlatformUtil
{
    public enum Platform
    {
        UnKnow = 0,
        Android = 1,
        iOS = 2,
        WebGL = 3,
        Windows = 4,
    }

    /// <summary>Build-side output folder of the content tool's bundles; not read at run time.</summary>
    public const string AssetBundlesOutputPath = "AssetBundles";

    /// <summary>Set once at start-up; its name is the platform folder of every bundle address ("Android").</summary>
    public static Platform CurPlatform { get; set; } = Platform.Android;

    public static string PlatformName => CurPlatform.ToString();

    /// <summary>
    /// The persistent data folder, created if it does not exist yet. A folder that cannot be had is not an error
    /// here: it was reported once when it was prepared, and writes into it fail on their own logged path.
    /// </summary>
    public static string GetPersistentDataPath() => AppPaths.PersistentDataPath;

    /// <summary>The package data folder; the load type does not change it.</summary>
    public static string GetPackageDataPath(ABMgr.AssetBundleLoadType assetBundleLoadType) => AppPaths.PackageDataPath;

    public static void Log(string message) => Engine.Log.Warning(message ?? "");

    public static string CurTime() => DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
