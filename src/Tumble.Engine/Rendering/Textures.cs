namespace Tumble.Engine;

/// <summary>
/// Turns a texture path into the id that draw commands carry. The backend installs its loader as
/// <see cref="Resolver"/>; until then (headless runs, tests) every path gets a stable fake id, so drawing can be
/// checked without a GPU. Id 0 means "no texture".
/// </summary>
public static class Textures
{
    public const int None = 0;

    private static readonly Dictionary<string, int> FakeIds = new(StringComparer.Ordinal);
    private static Func<string, int> _resolver = ResolveHeadless;

    /// <summary>The backend's loader; setting null goes back to the headless fake ids.</summary>
    public static Func<string, int> Resolver
    {
        get => _resolver;
        set => _resolver = value ?? ResolveHeadless;
    }

    /// <summary>The id for a texture path ("/" separators), or <see cref="None"/> when the loader fails.</summary>
    public static int Resolve(string path)
    {
        if (string.IsNullOrEmpty(path)) return None;
        try { return _resolver(path.Replace('\\', '/')); }
        catch (Exception ex)
        {
            Log.Exception(ex, "texture " + path);
            return None;
        }
    }

    /// <summary>Back to headless ids, forgetting every id handed out so far.</summary>
    public static void UseHeadless()
    {
        lock (FakeIds) FakeIds.Clear();
        _resolver = ResolveHeadless;
    }

    private static int ResolveHeadless(string path)
    {
        lock (FakeIds)
        {
            if (!FakeIds.TryGetValue(path, out var id))
            {
                id = FakeIds.Count + 1;
                FakeIds[path] = id;
            }
            return id;
        }
    }
}
