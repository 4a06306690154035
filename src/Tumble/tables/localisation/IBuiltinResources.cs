using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Resources built into the application, addressed by path without extension ("Localize/InPackLocalizeWords").
/// </summary>
public interface IBuiltinResources
{
    /// <summary>The text of the resource, or null when there is none.</summary>
    string? LoadText(string path);

    /// <summary>The picture of the resource (a PNG), or null when there is none.</summary>
    Sprite? LoadSprite(string path) => null;
}

/// <summary>The game's built-in resources; start-up or tests may point it elsewhere.</summary>
public static class BuiltinResources
{
    public const string FolderName = "builtin";

    private static IBuiltinResources? m_Current;

    public static IBuiltinResources Current
    {
        get => m_Current ??= new FolderBuiltinResources(Path.Combine(AppPaths.PackageDataPath, FolderName));
        set => m_Current = value;
    }
}

/// <summary>
/// Built-in resources as files below a folder; a text resource is the path plus ".json" or ".txt", a picture the
/// path plus ".png".
/// </summary>
public sealed class FolderBuiltinResources : IBuiltinResources
{
    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    private readonly string m_Root;

    public FolderBuiltinResources(string root) => m_Root = Path.GetFullPath(root);

    public string Root => m_Root;

    public Sprite? LoadSprite(string path)
    {
        var basePath = Resolve(path);
        if (basePath is null || !File.Exists(basePath + ".png")) return null;
        return Sprite.WholeTexture(Path.GetFileName(basePath), TextureSource.Load(basePath + ".png"));
    }

    private string? Resolve(string path)
    {
        var basePath = ContainedPath.Resolve(m_Root, path);
        if (basePath is null) Log.Error($"built-in resource \"{path}\": not a path inside {m_Root}");
        return basePath;
    }

    public string? LoadText(string path)
    {
        var basePath = Resolve(path);
        if (basePath is null) return null;
        foreach (var extension in TextExtensions)
        {
            var file = basePath + extension;
            if (!File.Exists(file)) continue;
            try
            {
                return File.ReadAllText(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Error($"built-in resource {file}: cannot be read ({ex.Message})");
                return null;
            }
        }
        return null;
    }
}
