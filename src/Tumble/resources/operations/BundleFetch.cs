using Tumble.Engine;

namespace Tumble;

/// <summary>
/// What the manager knows of the one version a fetch must bring: its hash and size from the version file, the
/// cache it goes into, a shipped copy that may already be that version, and how long a silent server is waited for.
/// </summary>
public sealed record BundleFetch(BundleCache Cache, string Hash, long Size, string? PackageCopy, int IdleTimeoutSeconds)
{
    public BundleWebRequest Start(string name, string url) =>
        BundleWebRequest.Start(url, name, Hash, Size, Cache, PackageCopy, IdleTimeoutSeconds);
}
