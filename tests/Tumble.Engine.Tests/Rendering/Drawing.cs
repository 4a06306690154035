/*
 * Gives the rendering tests a headless host whose frames are gathered into one reusable draw list,
 * plus comparisons with a tolerance. A test creates a Drawing, places objects with Object, then
 * calls Frame or Frames to step the host and read the commands.
 */
using System.Numerics;

namespace Tumble.Engine.Tests.Rendering;

/// <summary>A headless world and the draw list of its latest frame, for reading what renderers would draw.</summary>
internal sealed class Drawing
{
    public HeadlessHost Host { get; } = new();
    public DrawList List { get; } = new();

    public static GameObject Object(string name, Vector2 position = default, float rotation = 0, Vector2? scale = null)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        // Scale is nullable because the default of Vector2 is zero, which would shrink the object
        // to nothing; leaving it out gives a scale of one.
        go.Transform.LocalScale = scale ?? Vector2.One;
        return go;
    }

    /// <summary>Runs a frame and collects its drawing.</summary>
    public ReadOnlySpan<DrawCommand> Frame()
    {
        Host.Step();
        return Collect();
    }

    public ReadOnlySpan<DrawCommand> Frames(int count)
    {
        Host.StepFrames(count);
        return Collect();
    }

    /// <summary>
    /// Collects without stepping, so it shows the world as it stands now. Every collection goes
    /// into the same List.
    /// </summary>
    public ReadOnlySpan<DrawCommand> Collect()
    {
        Host.World.CollectDrawing(List);
        return List.Commands;
    }

    /// <summary>
    /// Filters what the last collection left in List and runs no frame itself, so Frame, Frames or
    /// Collect has to be called first.
    /// </summary>
    public DrawCommand[] Of(DrawKind kind) => [.. List.Commands.ToArray().Where(c => c.Kind == kind)];
}

internal static class Approx
{
    public static void Equal(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Xunit.Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each channel, alpha included, must be within the tolerance by itself. A NaN makes its
    /// comparison false and so fails the check.
    /// </summary>
    public static void Equal(Color expected, Color actual, float tolerance = 1e-4f) =>
        Xunit.Assert.True(
            MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance &&
            MathF.Abs(expected.B - actual.B) <= tolerance && MathF.Abs(expected.A - actual.A) <= tolerance,
            $"expected {expected}, got {actual}");
}
