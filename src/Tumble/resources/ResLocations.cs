namespace Tumble;

/// <summary>
/// Where the three copies of the version file and the bundles beside them live. The server and package copies sit
/// in a folder per platform with each bundle under its plain name; the persistent copy sits at the top of the
/// persistent data folder (the bundles it lists live in the bundle cache).
/// </summary>
public static class ResLocations
{
    /// <summary>Base address of one application version on the resource server: host (ending in "/ResServer") + "/" + version.</summary>
    public static string ServerBaseUrl(string resServerHost, string appVersion) => $"{resServerHost}/{appVersion}";

    /// <summary>The folder address of a platform's bundles, ending in "/".</summary>
    public static string ServerFolderUrl(string serverBaseUrl, string platformName) => serverBaseUrl + "/" + platformName + "/";

    public static string ServerVersionFileUrl(string serverBaseUrl, string platformName) =>
        ServerFolderUrl(serverBaseUrl, platformName) + BundleInfoMgr.m_VersionFileName;

    /// <summary>The package data folder of a platform, ending in "/".</summary>
    public static string PackageFolder(string packageDataPath, string platformName) => packageDataPath + "/" + platformName + "/";

    public static string PackageVersionFile(string packageDataPath, string platformName) =>
        PackageFolder(packageDataPath, platformName) + BundleInfoMgr.m_VersionFileName;

    public static string PersistentVersionFile(string persistentDataPath) => persistentDataPath + "/" + BundleInfoMgr.m_VersionFileName;
}
