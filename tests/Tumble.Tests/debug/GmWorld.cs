/*
 * Starts the game through Boot, runs start-up to its end, opens the panel and steps ten frames, so
 * a test can find panel objects by path and tap or fill them straight after construction.
 */
using Pebble;
using Tumble.Engine;
using Tumble.Engine.UI;
using Tumble.Testing;

namespace Tumble.Tests.debug;

/// <summary>The real game started headless in its own data folder, with the maintenance panel opened.</summary>
internal sealed class GmWorld : IDisposable
{
    public TestWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public UIGM Gm => UIGM.Instance;
    public GmMainPage Page => Gm.Page0!;

    public GmWorld()
    {
        Boot.Start();
        if (!RealTimeFrames.RunStartup(Host)) throw new InvalidOperationException("start-up did not end");
        UIGM.Open();
        Host.StepFrames(10);
    }

    public GameObject Child(string path) => Gm.Transform.Find(path)?.GameObject ?? throw new InvalidOperationException("no " + path);

    public void Tap(string path)
    {
        // The tap goes to the rectangle's centre, and the extra step lets the game handle it
        // before Tap returns.
        var rt = Child(path).RectTransform!;
        Host.Tap(rt.TransformPoint(rt.Rect.Center));
        Host.Step();
    }

    public void Type(string path, string text)
    {
        var field = Child(path).GetComponent<InputField>()!;
        field.text = text;
    }

    public void Dispose() => World.Dispose();
}
