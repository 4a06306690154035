namespace Tumble;

/// <summary>One bundle of the resource version file. Field order is the order the file is written in.</summary>
public sealed class BundleInfo
{
    /// <summary>Bundle name; also the last segment of the bundle's address (no extension is added).</summary>
    public string name = "";
    /// <summary>Size in bytes; weights the download progress.</summary>
    public long size;
    /// <summary>Content hash of the bundle file, 32 hex digits; names the version in the bundle cache.</summary>
    public string hash = "";
    /// <summary>The bundle belongs to every installation whose package level is at least this.</summary>
    public int packageLev;
    /// <summary>Non-zero: fetched from the resource server; 0: taken from the package data folder.</summary>
    public int netState;
    /// <summary>Bundles that must be loaded together with this one.</summary>
    public List<string> dependencies = [];

    public override string ToString() => $"{name} {hash} ({size} bytes, level {packageLev}, net {netState})";
}
