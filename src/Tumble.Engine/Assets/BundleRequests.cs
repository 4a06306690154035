using System.Text;

namespace Tumble.Engine;

/// <summary>A background request polled once per frame.</summary>
public interface IAsyncRequest
{
    bool IsDone { get; }
    float Progress { get; }
}

/// <summary>
/// Loads one asset of a loaded bundle as an object of the wanted type: the asset itself (<see cref="BundleAsset"/>),
/// its bytes (<c>byte[]</c>), its text (<c>string</c>), a parsed <see cref="Template"/>, a <see cref="Sprite"/> of a
/// picture or an <see cref="AudioClip"/> of a sound. The conversion runs in the background; an asset that is missing
/// or cannot be had as that type gives none.
/// </summary>
public sealed class AssetLoadRequest : IAsyncRequest
{
    private readonly Task<object?> _task;

    private AssetLoadRequest(Task<object?> task) => _task = task;

    public static AssetLoadRequest Start(AssetBundle bundle, string assetName, Type type) =>
        new(Task.Run(() => Convert(bundle, assetName, type)));

    public bool IsDone => _task.IsCompleted;
    public float Progress => IsDone ? 1 : 0;
    public object? Asset => IsDone && _task.IsCompletedSuccessfully ? _task.Result : null;

    private static object? Convert(AssetBundle bundle, string assetName, Type type)
    {
        AssetKind? kind = type == typeof(Template) ? AssetKind.Template
            : type == typeof(Sprite) ? AssetKind.Picture
            : type == typeof(AudioClip) ? AssetKind.Sound
            : null;
        if (!bundle.TryGetAsset(assetName, out var asset, kind)) return null;
        if (type.IsAssignableFrom(typeof(BundleAsset))) return asset;
        if (type == typeof(byte[])) return asset.Bytes.ToArray();
        if (type == typeof(string)) return Encoding.UTF8.GetString(asset.Bytes.Span);
        if (type == typeof(Template)) return Template.Parse(Encoding.UTF8.GetString(asset.Bytes.Span), bundle.Name + "/" + asset.Path);
        var name = Path.GetFileNameWithoutExtension(asset.Path);
        // The bundle's hash is part of the texture's name: an updated bundle's picture is a new texture, not the old one.
        if (type == typeof(Sprite)) return Sprite.WholeTexture(name, TextureSource.Register(bundle.Name + "@" + bundle.Hash + "/" + asset.Path, asset.Bytes.ToArray()));
        if (type == typeof(AudioClip)) return AudioClip.FromFile(bundle.Name + "/" + asset.Path, asset.Bytes.ToArray());
        return null;
    }
}

/// <summary>
/// Opens a scene kept in a bundle (a template asset): parsed in the background, then built on the main thread the
/// first time the request is polled done. A scene opened in place of the others replaces the scenes opened
/// earlier from bundles; the first scene, which holds the process-wide objects, always stays.
/// </summary>
public sealed class SceneLoadRequest : IAsyncRequest
{
    private static readonly List<GameObject> OpenedFromBundles = [];

    private readonly Task<Template?> _parse;
    private readonly bool _additive;
    private bool _activated;

    private SceneLoadRequest(Task<Template?> parse, bool additive)
    {
        _parse = parse;
        _additive = additive;
    }

    /// <summary>None when the bundle has no scene of that name (the request is refused).</summary>
    public static SceneLoadRequest? Start(AssetBundle bundle, string sceneName, bool additive)
    {
        if (!bundle.TryGetAsset(sceneName, out var asset, AssetKind.Template)) return null;
        var source = bundle.Name + "/" + asset.Path;
        return new SceneLoadRequest(Task.Run(() => Template.Parse(Encoding.UTF8.GetString(asset.Bytes.Span), source)), additive);
    }

    public GameObject? Root { get; private set; }

    public bool IsDone
    {
        get
        {
            if (!_parse.IsCompleted) return false;
            if (!_activated) Activate();
            return true;
        }
    }

    public float Progress => _parse.IsCompleted ? 1 : 0;

    private void Activate()
    {
        _activated = true;
        var template = _parse.IsCompletedSuccessfully ? _parse.Result : null;
        if (template is null) return;
        if (!_additive)
        {
            foreach (var old in OpenedFromBundles)
                if (old.IsAlive()) EngineObject.Destroy(old);
            OpenedFromBundles.Clear();
        }
        OpenedFromBundles.RemoveAll(o => !o.IsAlive());
        Root = template.Instantiate();
        OpenedFromBundles.Add(Root);
    }
}
