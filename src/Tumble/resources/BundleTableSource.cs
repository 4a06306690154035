namespace Tumble;

/// <summary>The game's table files: assets of the bundle "table", read through the bundle manager.</summary>
public sealed class BundleTableSource : ITableSource
{
    public void LoadAsset(string assetName, Action<byte[]?> onLoaded) =>
        ABMgr.LoadAssetAsync<byte[]>(TableFile.BundleName, assetName, bytes => onLoaded(bytes), nullCallback: true);
}
