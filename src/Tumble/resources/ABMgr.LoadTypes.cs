namespace Tumble;

// The bundle manager's option types, needed by the version records and platform helpers before the manager itself.
public partial class ABMgr
{
    /// <summary>How bundles are fetched; any other value behaves as <see cref="WebRequest"/>.</summary>
    public enum AssetBundleLoadType
    {
        WebRequest = 0,
        WebRequest_LoadFromFile = 1,
        LoadFromCacheOrDownload = 2,
        LoadFromCacheOrDownload_LoadFromFile = 3,
        LoadFromFileAsync = 4,
    }

    /// <summary>Where the in-package version file is read.</summary>
    public enum ResVerSavePath
    {
        PackageData = 0,
        BuiltIn = 1,
    }
}
