using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble.Tests.ui;

/// <summary>A test world with the game's widget root and its four prompts.</summary>
internal sealed class UiWorld : IDisposable
{
    public TestWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public GameObject Root { get; }
    public List<LogEntry> Errors => World.Entries.Where(e => e.Level >= LogLevel.Error).ToList();

    public UiWorld(bool prompts = true, int width = 540, int height = 960)
    {
        Screen.SetSize(width, height);
        SingleWindowManager.Clear();
        Root = prompts ? UiRoot.CreateWithPrompts() : UiRoot.Create();
        Host.Step();
    }

    public void Dispose() => World.Dispose();

    /// <summary>Taps the centre of a widget on the screen.</summary>
    public void TapOn(GameObject widget)
    {
        var rt = widget.RectTransform!;
        Host.Tap(rt.TransformPoint(rt.Rect.Center));
        Host.Step();
    }
}
