using System.Collections;
using Brindle;

namespace Tumble;

// What a state switch asks of the bundles: what the next state keeps, what stays resident, unloading the rest.
public sealed partial class ABMgr : IStateBundles
{
    List<string> IStateBundles.GetPreLoadBundles(IGameState state) => ClientUtil.GetPreLoadBundles(state);

    IReadOnlyList<string> IStateBundles.MemoryResidentBundleList => ClientUtil.MemoryResidentBundleList;

    // One switch runs at a time and waits for its unloading: every switch runs this same one again.
    private BundleUnload? _switchUnload;

    IEnumerator IStateBundles.IE_UnloadAssetBundles(List<string> remainBundleNames, bool remainAssets, Action<float>? refreshPro, Action? callback) =>
        (_switchUnload ??= new BundleUnload(this)).For(remainBundleNames, remainAssets, null, callback, refreshPro);

    /// <summary>Bundles hold no engine objects of their own; what was taken from them is reclaimed by the collector.</summary>
    void IStateBundles.UnloadUnusedAssets() { }
}
