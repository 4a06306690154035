namespace Tumble;

/// <summary>A bundle fetch waiting for a free download slot.</summary>
public sealed class ReadyLoadBundle(string bundleName, bool tryUnload)
{
    public string bundleName = bundleName;
    /// <summary>Fetch again even when the bundle is already loaded.</summary>
    public bool tryUnload = tryUnload;
}
