using Tumble.Engine;

namespace Pebble;

/// <summary>Children by their path below an object ("Log/LogPanel"), as the layouts of the debug tools name them.</summary>
internal static class ChildPath
{
    public static GameObject? Go(Transform root, string path) => root.Find(path)?.GameObject;

    public static T? Co<T>(Transform root, string path) where T : class => root.Find(path)?.GameObject.GetComponent<T>();
}
