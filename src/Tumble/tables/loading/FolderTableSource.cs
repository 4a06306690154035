using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Table files read from a folder that stands for the bundle "table": the asset name is the file name, with or
/// without the ".bytes" extension. Used by tests and content tools; the game reads through the bundle manager.
/// </summary>
public sealed class FolderTableSource : ITableSource
{
    public const string FileExtension = ".bytes";

    private readonly string m_Root;

    public FolderTableSource(string root) => m_Root = Path.GetFullPath(root);

    public string Root => m_Root;

    public void LoadAsset(string assetName, Action<byte[]?> onLoaded) => onLoaded(Read(assetName));

    private byte[]? Read(string assetName)
    {
        var path = ContainedPath.Resolve(m_Root, assetName);
        if (path is null)
        {
            Log.Error($"table asset \"{assetName}\": not a plain name inside {m_Root}");
            return null;
        }
        foreach (var candidate in new[] { path, path + FileExtension })
        {
            if (!File.Exists(candidate)) continue;
            try
            {
                return File.ReadAllBytes(candidate);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"table file {candidate}: cannot be read ({ex.Message})");
                return null;
            }
        }
        return null;
    }
}
