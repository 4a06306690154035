/*
 * Builds a TestWorld with the widget root and the console window, and gives tests short ways to
 * open the console, tap widgets and type. Each helper steps the host itself, so its effect can be
 * read on return. The owner must dispose it, which disposes the world.
 */
using Pebble;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble.Tests.debug;

/// <summary>A headless world with its own data folder, the widget root and the canvas console placed under it.</summary>
internal sealed class ConsoleWorld : IDisposable
{
    public TestWorld World { get; } = new();
    public HeadlessHost Host => World.Host;
    public GameObject Root { get; }
    public PebbleDebugCanvas Console { get; }

    public ConsoleWorld()
    {
        // Called before the new root exists, so its windows do not meet registrations left by an
        // earlier world.
        SingleWindowManager.Clear();
        Root = UiRoot.CreateWithPrompts();
        Console = UiRoot.AddWindow(Root.Transform, GameUiRoot.ConsoleLayout)!.GetComponent<PebbleDebugCanvas>()!;
        Host.Step();
    }

    public PebbleLogPanel Panel => Console.m_LogPanel!;

    public string[] ShownBodies() => Panel.Shown.Select(i => i.m_Msg).ToArray();

    public void Open()
    {
        // ShowOrHideLog is a toggle, so calling it on an open console would close it.
        if (!Console.IsLogShown) Console.ShowOrHideLog();
        Host.StepFrames(2);
    }

    public void TapOn(GameObject widget)
    {
        var rt = widget.RectTransform!;
        // The tap needs a world position, so the rectangle's local centre is transformed first.
        Host.Tap(rt.TransformPoint(rt.Rect.Center));
        Host.Step();
    }

    public void Type(InputField field, string text)
    {
        TapOn(field.GameObject);
        // Characters are only queued here; the field receives them in the step below.
        foreach (var c in text) Input.EnqueueText(c);
        Host.Step();
    }

    public void Dispose() => World.Dispose();
}
