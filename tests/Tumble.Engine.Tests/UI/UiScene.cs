/*
 * Sets up the scene the UI tests share: a sandboxed world, a scaled root canvas and an event
 * system. Tests add widgets with Rect or Widget, send input through Host or Tap in canvas points,
 * and read results from the components or, after Draw, from List. It must be disposed, because
 * that resets the process-wide world and reports errors the test did not declare.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble.Engine.Tests.UI;

/// <summary>
/// A headless world with one root canvas authored at 1080 × 1920 on a 540 × 960 screen (half scale) and an event
/// system: canvas point (0, 0) is screen (270, 480).
/// </summary>
internal sealed class UiScene : IDisposable
{
    /// <summary>
    /// Property initialisers run before the constructor body, so the world already exists when the
    /// canvas and event system objects are created in it.
    /// </summary>
    public TestWorld World { get; } = TestWorld.Sandboxed();
    public HeadlessHost Host => World.Host;
    public Canvas Canvas { get; }
    public EventSystem Events { get; }
    public DrawList List { get; } = new();
    public List<LogEntry> Errors => World.Entries.Where(e => e.Level >= LogLevel.Error).ToList();

    public UiScene(int width = 540, int height = 960)
    {
        Tumble.Engine.Screen.SetSize(width, height);
        var root = new GameObject("Canvas", rect: true);
        root.AddComponent<CanvasScaler>();
        Canvas = root.AddComponent<Canvas>();
        Events = new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    public void Dispose() => World.Dispose();

    /// <summary>
    /// Under the default anchors position is measured from the parent's centre, with y pointing up;
    /// a test that wants other anchors sets them afterwards.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.RectTransform!;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    public T Widget<T>(Transform parent, string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Rect(parent, name, position, size).GameObject.AddComponent<T>();

    /// <summary>A canvas point (around the canvas centre, canvas units) as a screen point.</summary>
    public Vector2 Screen(float x, float y) => Canvas.CanvasToScreenPoint(new Vector2(x, y));

    /// <summary>
    /// Runs a frame after the tap, so the caller can check its effect at once.
    /// </summary>
    public void Tap(float x, float y)
    {
        Host.Tap(Screen(x, y));
        Host.Step();
    }

    /// <summary>
    /// Each call leaves only the current frame's commands in List, which lets a test draw twice and
    /// read index 0 both times.
    /// </summary>
    public void Draw() => Host.World.CollectDrawing(List);

    public List<DrawCommand> Commands(DrawKind kind)
    {
        var result = new List<DrawCommand>();
        foreach (var c in List.Commands)
            if (c.Kind == kind) result.Add(c);
        return result;
    }
}
