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
}
