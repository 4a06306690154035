namespace Tumble;

/// <summary>Where table files come from: the asset bundle "table" in the game, a plain folder in tests and tools.</summary>
public interface ITableSource
{
    /// <summary>
    /// <paramref name="onLoaded"/> is called exactly once, with the file's bytes or with null when the asset is
    /// missing or its bundle failed; it may be called before this returns or on a later frame.
    /// </summary>
    void LoadAsset(string assetName, Action<byte[]?> onLoaded);
}
