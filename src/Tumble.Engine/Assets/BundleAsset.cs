namespace Tumble.Engine;

/// <summary>
/// One asset of a loaded bundle. <see cref="Name"/> is the path without its extension, the form by which the game
/// asks for assets ("c_table_Level", "icon_temp"). The bytes are decoded once when the bundle is opened and shared
/// read-only, so a read costs no copy and is safe from any thread.
/// </summary>
public sealed class BundleAsset(string path, AssetKind kind, ReadOnlyMemory<byte> bytes)
{
    public string Path { get; } = path;
    public string Name { get; } = StripExtension(path);
    public AssetKind Kind { get; } = kind;
    public ReadOnlyMemory<byte> Bytes { get; } = bytes;

    private static string StripExtension(string path)
    {
        var dot = path.LastIndexOf('.');
        var slash = path.LastIndexOf('/');
        return dot > slash + 1 ? path[..dot] : path;
    }
}
