using Brindle;
using Tumble.Engine;
using Tumble.Engine.Animation;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>
/// The window layouts, their animations and pictures, taken from one "ui" bundle: "NAME.json" become the
/// templates "ui/NAME", "anim/NAME.json" the animator controllers "ui/anim/NAME", pictures the sprites of their
/// names. Until the bundle manager has the installed bundle (after the update), the package's copy of the bundle
/// is read directly, so windows exist from the first frame wherever the game is installed; nothing is read from a
/// source tree.
/// </summary>
public static class UiContent
{
    public const string Prefix = "ui/";
    public const string BundleName = "ui";

    private sealed class RunState
    {
        public string? Hash;
    }

    /// <summary>The hash of the bundle whose layouts are registered in this run; null before any.</summary>
    public static string? RegisteredHash => World.Current.PerRun<RunState>().Hash;

    /// <summary>The package's copy of the ui bundle, as the build ships it.</summary>
    public static string PackageCopyPath => Path.Combine(AppPaths.PackageDataPath, PlatformUtil.PlatformName, BundleName);

    /// <summary>Registers the package copy once per run; false (logged) when the package has none that opens.</summary>
    public static bool EnsureRegistered()
    {
        if (RegisteredHash is not null) return true;
        if (!File.Exists(PackageCopyPath))
        {
            Log.Error("windows: the package has no ui bundle at " + PackageCopyPath + "; no window can be built");
            return false;
        }
        var parsed = PackageCopyAhead.TryTake(PackageCopyPath, out var ahead) ? ahead : Parse(AssetBundle.LoadFromFile(PackageCopyPath));
        if (parsed is null) return false;
        Register(parsed);
        return true;
    }

    private static readonly ReadAhead<ParsedBundle> PackageCopyAhead = new();

    /// <summary>
    /// Reads and parses the package's copy on a worker, for the first scene to take (the layouts are tens of
    /// milliseconds of JSON that need no world).
    /// </summary>
    public static void ReadPackageCopyAhead()
    {
        var path = PackageCopyPath;
        if (File.Exists(path)) PackageCopyAhead.Begin(path, () => Parse(AssetBundle.LoadFromFile(path)));
    }

    /// <summary>A bundle with its layouts and animations parsed, its pictures still to register.</summary>
    private sealed record ParsedBundle(AssetBundle Bundle, object?[] Parsed);

    private static ParsedBundle? Parse(AssetBundle? bundle)
    {
        if (bundle is null) return null;
        var parsed = new object?[bundle.Assets.Count];
        for (int i = 0; i < parsed.Length; i++)
        {
            var asset = bundle.Assets[i];
            if (asset.Kind != AssetKind.Template) continue;
            var source = bundle.Name + "/" + asset.Path;
            var json = System.Text.Encoding.UTF8.GetString(asset.Bytes.Span);
            parsed[i] = asset.Name.StartsWith("anim/", StringComparison.Ordinal)
                ? AnimatorController.Parse(json, source)
                : Template.Parse(json, source);
        }
        return new ParsedBundle(bundle, parsed);
    }

    /// <summary>Registers every layout, animation and picture of <paramref name="bundle"/>; returns how many assets were taken.</summary>
    public static int Register(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return Register(Parse(bundle)!);
    }

    private static int Register(ParsedBundle parsed)
    {
        var bundle = parsed.Bundle;
        int count = 0;
        for (int i = 0; i < bundle.Assets.Count; i++)
        {
            var asset = bundle.Assets[i];
            switch (asset.Kind)
            {
                case AssetKind.Template when asset.Name.StartsWith("anim/", StringComparison.Ordinal):
                    if (parsed.Parsed[i] is not AnimatorController controller) continue;
                    AnimationLibrary.Register(Prefix + asset.Name, controller);
                    break;
                case AssetKind.Template:
                    if (parsed.Parsed[i] is not Template template) continue;
                    TemplateLibrary.Register(Prefix + asset.Name, template);
                    break;
                case AssetKind.Picture:
                    // The hash is part of the texture's name: an updated picture is a new texture, not the old one.
                    if (Sprite.WholeTexture(Path.GetFileName(asset.Name), TextureSource.Register(bundle.Name + "@" + bundle.Hash + "/" + asset.Path, asset.Bytes.ToArray())) is not { } sprite) continue;
                    SpriteLibrary.Register(sprite);
                    break;
                default:
                    continue;
            }
            count++;
        }
        World.Current.PerRun<RunState>().Hash = bundle.Hash;
        Log.Info($"windows: {count} layouts, animations and pictures from the ui bundle {bundle.Hash}");
        return count;
    }
}

/// <summary>The widget root of the game: one canvas scaled from 1080 × 1920, the event system, the common prompts.</summary>
public static class UiRoot
{
    /// <summary>The common prompts every window may use: confirmation, toast, input blocker, fade.</summary>
    public static readonly IReadOnlyList<string> Prompts = ["UIConfirmTip", "UITip", "UIMask", "UIFade"];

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

    /// <summary>The root with the common prompts placed under it and the keyboard navigation.</summary>
    public static GameObject CreateWithPrompts()
    {
        UiContent.EnsureRegistered();
        var root = Create();
        foreach (var w in Prompts) AddWindow(root.Transform, w);
        AddNavigation(root);
        return root;
    }

    /// <summary>Keyboard and gamepad navigation of the windows under <paramref name="root"/>, with its focus ring drawn over them all.</summary>
    public static WindowNav AddNavigation(GameObject root)
    {
        var nav = root.AddComponent<WindowNav>();
        var ring = new GameObject("FocusRing", root.Transform, rect: true);
        var canvas = ring.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = 1000;
        ring.AddComponent<FocusFrame>().color = new Color(1f, 0.85f, 0.25f, 1f);
        ring.SetActive(false);
        nav.AttachFrame(ring.RectTransform!);
        return nav;
    }
}
