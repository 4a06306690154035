using Tumble.Engine;

namespace Tumble;

/// <summary>
/// Builds the first scene. The first scene is a template like any other ("scenes/Main.json" in the package data
/// folder); the application root on it starts everything else from its creation hook.
/// </summary>
public static class Boot
{
    public const string FirstScene = "scenes/Main.json";

    private static readonly ReadAhead<Template> FirstSceneAhead = new();

    /// <summary>
    /// Begins, on workers, the start-up's work that needs no world: the record codec's readers, the first scene's
    /// template, the window layouts, the component classes, the sounds. The desktop build calls it before it
    /// opens the window, which keeps the main thread waiting on the windowing system for a fifth of a second; what
    /// is not done yet when the first scene asks for it is waited for then.
    /// </summary>
    public static void WarmUp()
    {
        RecordCodecWarmUp.Start();
        Settings.ReadAhead();
        var path = FirstScenePath;
        FirstSceneAhead.Begin(path, () => Template.Load(path));
        UiContent.ReadPackageCopyAhead();
        _ = Task.Run(static () => ComponentTypes.Find(typeof(GameApp).FullName!));
        SoundSynth.MakeAhead();
    }

    private static string FirstScenePath => Path.Combine(AppPaths.PackageDataPath, FirstScene);

    public static GameObject? Start()
    {
        // One version text for the whole run: the server address, the version files and the content tool agree.
        Application.Version = AppVersion.Text;
        RecordCodecWarmUp.Start();
        // Before anything reads a setting or a file: an unusable data folder is known, and told, from here on.
        PersistentData.Prepare();
        var path = FirstScenePath;
        var template = FirstSceneAhead.TryTake(path, out var ahead) ? ahead : Template.Load(path);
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
