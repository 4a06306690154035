using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Builds the first scene. The first scene is a template like any other ("scenes/Main.json" in the package data
/// folder); the application root on it starts everything else from its creation hook.
/// </summary>
public static class Boot
{
    public const string FirstScene = "scenes/Main.json";

    public static GameObject? Start()
    {
        // One version text for the whole run: the server address, the version files and the content tool agree.
        Application.Version = AppVersion.Text;
        RecordCodecWarmUp.Start();
        // Before anything reads a setting or a file: an unusable data folder is known, and told, from here on.
        PersistentData.Prepare();
        var path = Path.Combine(AppPaths.PackageDataPath, FirstScene);
        var template = Template.Load(path);
        if (template is null)
        {
            Log.Error("the first scene could not be loaded from " + path);
            return null;
        }
        Log.Info("first scene: " + path);
        var root = template.Instantiate();
        root?.AddComponent<DataFolderNotice>();
        return root;
    }
}
