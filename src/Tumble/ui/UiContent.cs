using Tumble.Engine;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// The window layouts and their animations as files: "NAME.json" under the ui content folder become the templates
/// "ui/NAME", "anim/NAME.json" the animator controllers "ui/anim/NAME". The folder is the package's "ui" folder
/// when it has one, else the source tree's content/ui (development runs and tests); bundles replace this later.
/// </summary>
public static class UiContent
{
    public const string Prefix = "ui/";

    /// <summary>Where the ui content is read from; found on first use when unset.</summary>
    public static string? Folder { get; set; }

    public static string? FindFolder()
    {
        if (Folder is not null) return Folder;
        var packaged = Path.Combine(AppPaths.PackageDataPath, "ui");
        if (Directory.Exists(packaged)) return Folder = packaged;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", "ui");
            if (Directory.Exists(candidate)) return Folder = candidate;
        }
        Log.Error("ui content folder not found (looked in " + packaged + " and above " + AppContext.BaseDirectory + ")");
        return null;
    }

    /// <summary>Registers the folder once per world (the templates are the world's).</summary>
    public static void EnsureRegistered()
    {
        var done = World.Current.PerRun<Registration>();
        if (done.Registered) return;
        done.Registered = true;
        RegisterAll();
    }

    private sealed class Registration
    {
        public bool Registered;
    }

    /// <summary>Registers every layout and animation of the folder; returns how many files were taken.</summary>
    public static int RegisterAll()
    {
        var folder = FindFolder();
        if (folder is null) return 0;
        int count = 0;
        var animFolder = Path.Combine(folder, "anim");
        if (Directory.Exists(animFolder))
        {
            foreach (var file in Directory.GetFiles(animFolder, "*.json").Order(StringComparer.Ordinal))
            {
                string text;
                try { text = File.ReadAllText(file); }
                catch (IOException ex)
                {
                    Log.Error("animation " + file + " could not be read: " + ex.Message);
                    continue;
                }
                var controller = AnimatorController.Parse(text, file);
                if (controller is null) continue;
                AnimationLibrary.Register(Prefix + "anim/" + Path.GetFileNameWithoutExtension(file), controller);
                count++;
            }
        }
        foreach (var file in Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal))
        {
            var template = Template.Load(file);
            if (template is null) continue;
            TemplateLibrary.Register(Prefix + Path.GetFileNameWithoutExtension(file), template);
            count++;
        }
        return count;
    }
}

/// <summary>The widget root of the game: one canvas scaled from 1080 × 1920, the event system, the common prompts.</summary>
public static class UiRoot
{
    /// <summary>A root canvas object with its scaler and an event system.</summary>
    public static GameObject Create(string name = "UIRoot", float matchWidthOrHeight = 0)
    {
        var root = new GameObject(name, rect: true);
        root.Layer = Layers.NameToLayer("UI") is int ui and >= 0 ? ui : 0;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.matchWidthOrHeight = matchWidthOrHeight;
        root.AddComponent<Canvas>();
        var es = new GameObject("EventSystem", root.Transform);
        es.AddComponent<EventSystem>();
        return root;
    }

    /// <summary>A copy of the layout "ui/NAME" stretched over <paramref name="parent"/>; null (logged) when it is missing.</summary>
    public static GameObject? AddWindow(Transform parent, string name)
    {
        var template = TemplateLibrary.Get(UiContent.Prefix + name);
        if (template is null)
        {
            Log.Error("window layout " + UiContent.Prefix + name + " not found");
            return null;
        }
        return template.Instantiate(parent);
    }

    /// <summary>The root with the four common prompts (toast, confirmation, input blocker, fade) placed under it.</summary>
    public static GameObject CreateWithPrompts()
    {
        UiContent.EnsureRegistered();
        var root = Create();
        foreach (var w in new[] { "UIConfirmTip", "UITip", "UIMask", "UIFade" }) AddWindow(root.Transform, w);
        return root;
    }
}
