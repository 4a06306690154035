using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The windows of a run whose layouts wait to be built until they are first asked for. A window's
/// <c>Instance</c> and <c>HasInstance</c> ask here before they answer, so whoever reaches a window finds it built,
/// whether its turn had come or not. The UI root of the first scene installs the builder.
/// </summary>
public sealed class DeferredWindows
{
    private Func<string, bool>? _builder;

    /// <summary>Installs the builder of this run: it builds the named layout if it is waiting, and says whether it built it.</summary>
    public static void Install(Func<string, bool>? builder) => World.Current.PerRun<DeferredWindows>()._builder = builder;

    /// <summary>Builds the window of layout <paramref name="layout"/> now if it is waiting; false when nothing was built.</summary>
    public static bool TryBuild(string layout) => World.Current.PerRun<DeferredWindows>()._builder?.Invoke(layout) == true;
}
