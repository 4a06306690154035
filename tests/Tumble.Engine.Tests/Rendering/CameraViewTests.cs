/*
 * Checks the camera's conversions between screen pixels and world units in both directions, at two
 * resolutions of the same shape that must show the same view.
 */
using System.Numerics;
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

/// <summary>An orthographic size of 640 shows 1280 units of height and, on a 9:16 screen, 720 of width.</summary>
[Collection("Static")]
public sealed class CameraViewTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void The_screen_corners_are_the_corners_of_a_720_by_1280_view(int width, int height)
    {
        var host = new HeadlessHost(width, height);
        var camera = Drawing.Object("camera", new Vector2(100, 200)).AddComponent<Camera>();
        host.Step();

        Approx.Equal(new Vector2(100 - 360, 200 - 640), camera.ScreenToWorldPoint(Vector2.Zero));
        Approx.Equal(new Vector2(100 + 360, 200 + 640), camera.ScreenToWorldPoint(new Vector2(width, height)));
        Approx.Equal(new Vector2(width / 2f, height / 2f), camera.WorldToScreenPoint(new Vector2(100, 200)));
        // The point (460, 840) is the view's far corner, 100 + 360 and 200 + 640, so the matrix
        // must map world units straight to pixels, with y growing the same way in both.
        Approx.Equal(new Vector2(width, height), Vector2.Transform(new Vector2(460, 840), camera.ViewMatrix));
    }
}
