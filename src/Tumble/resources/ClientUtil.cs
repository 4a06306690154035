using Tumble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Brindle;

/// <summary>
/// Client-side bundle lists: what each game state needs loaded before it starts, and what a state switch never
/// unloads. The lists are fixed when the class is first used; callers get copies or read-only views.
/// </summary>
public static class ClientUtil
{
    /// <summary>Full class name of a game state → bundles that state needs loaded.</summary>
    public static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> PreLoadBundles =
        new Dictionary<string, IReadOnlyList<string>>(StringComparer.Ordinal)
        {
            ["Tumble.StartState"] = [Tumble.BundleName.table, Tumble.BundleName.hotfix],
        };

    /// <summary>Bundles that a state switch never unloads.</summary>
    public static readonly IReadOnlyList<string> MemoryResidentBundleList =
        [Tumble.BundleName.table, Tumble.BundleName.hotfix, Tumble.BundleName.shader];

    /// <summary>A fresh list of the bundles registered for the state's full class name; empty when there are none.</summary>
    public static List<string> GetPreLoadBundles(object? state) =>
        state is null ? [] : GetPreLoadBundlesByName(state.GetType().FullName);

    public static List<string> GetPreLoadBundlesByName(string? stateFullName) =>
        stateFullName is not null && PreLoadBundles.TryGetValue(stateFullName, out var names) ? [.. names] : [];

    /// <summary>
    /// True when the load id is -1 (always wanted), when there is no current-id source, or when the id is still the
    /// requester's current one. A picture that arrives after its requester moved on fails this and is dropped.
    /// </summary>
    public static bool IsLoadIdUsefull(int loadId, Func<int>? curLoadId) =>
        loadId == -1 || curLoadId is null || loadId == curLoadId();

    public const string ItemSpriteTempBundle = BundleName.icon_other;
    public const string ItemSpriteTempAsset = "icon_temp";

    /// <summary>Puts the built-in picture at <paramref name="filePath"/> on the renderer now, while the load id is useful.</summary>
    public static void LoadSpriteInPack(SpriteRenderer? sr, string filePath, int loadId, Func<int>? curLoadId)
    {
        if (!IsLoadIdUsefull(loadId, curLoadId) || !sr.IsAlive()) return;
        if (BuiltinResources.Current.LoadSprite(filePath) is { } sprite) sr!.sprite = sprite;
    }

    /// <summary>Puts the built-in picture at <paramref name="filePath"/> on the image now, sized to it when asked.</summary>
    public static void LoadSpriteInPack(Image? image, string filePath, int loadId, Func<int>? curLoadId, bool setNativeSize)
    {
        if (!IsLoadIdUsefull(loadId, curLoadId) || !image.IsAlive()) return;
        if (BuiltinResources.Current.LoadSprite(filePath) is { } sprite) Put(image!, sprite, setNativeSize);
    }

    /// <summary>Asks the bundle manager for a picture and puts it on the renderer when it arrives, if the renderer still exists.</summary>
    public static void LoadSprite(SpriteRenderer? sr, string bundle, string asset) =>
        ABMgr.LoadAssetAsync<Sprite>(bundle, asset, sprite =>
        {
            if (sprite is not null && sr.IsAlive()) sr!.sprite = sprite;
        });

    /// <summary>Asks the bundle manager for a picture and puts it on the image when it arrives, if the image still exists.</summary>
    public static void LoadSprite(Image? img, string bundle, string asset, bool setNativeSize) =>
        ABMgr.LoadAssetAsync<Sprite>(bundle, asset, sprite =>
        {
            if (sprite is not null && img.IsAlive()) Put(img!, sprite, setNativeSize);
        });

    /// <summary>
    /// The stand-in item picture ("icon_temp" of "icon_other"): on the image when there is one, else on the renderer;
    /// dropped when it does not come or the load id has moved on meanwhile.
    /// </summary>
    public static void LoadItemSpriteTemp(SpriteRenderer? sr, Image? image, int loadId, Func<int>? curLoadId, bool setNativeSize) =>
        ABMgr.LoadAssetAsync<Sprite>(ItemSpriteTempBundle, ItemSpriteTempAsset, sprite =>
        {
            if (sprite is null || !IsLoadIdUsefull(loadId, curLoadId)) return;
            if (image.IsAlive()) Put(image!, sprite, setNativeSize);
            else if (sr.IsAlive()) sr!.sprite = sprite;
        }, nullCallback: true);

    /// <summary>Shaders need no refresh outside the content editor; kept for the callers that ask.</summary>
    public static void RefreshShaderForEditor(GameObject? obj) { }

    /// <summary>Shaders need no refresh outside the content editor; kept for the callers that ask.</summary>
    public static void RefreshShaderForEditor(Material? mat) { }

    private static void Put(Image image, Sprite sprite, bool setNativeSize)
    {
        image.sprite = sprite;
        if (setNativeSize) image.SetNativeSize();
    }
}
