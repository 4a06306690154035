/*
 * Checks taking a picture of the scene and the pixel image that holds one. SceneCapture draws
 * through a static Renderer delegate and gives null when there is none or when it throws, so
 * callers test for null and need no catch. PixelImage is tested by itself on a tiny picture.
 */
using Xunit;

namespace Tumble.Engine.Tests.Rendering;

[Collection("Static")]
public sealed class SceneCaptureTests
{
    [Fact]
    public void Without_a_backend_there_is_no_picture_and_a_failing_backend_is_logged_not_thrown()
    {
        using var log = new LogCapture();
        try
        {
            // Renderer is shared by the whole process, so the finally block sets it back to null
            // even when a check fails.
            SceneCapture.Renderer = null;
            Assert.False(SceneCapture.Available);
            Assert.Null(SceneCapture.Render(null, Color.Black));

            SceneCapture.Renderer = static (_, _) => throw new InvalidOperationException("device lost");
            Assert.Null(SceneCapture.Render(null, Color.White));
            Assert.Contains(log.Errors, e => e.Contains("scene capture", StringComparison.Ordinal));
        }
        finally { SceneCapture.Renderer = null; }
    }

    [Fact]
    public void A_picture_holds_four_bytes_a_pixel_from_the_top_row_and_its_opaque_copy_keeps_the_colours()
    {
        // Two pixels of four bytes, red, green, blue and alpha. The first is fully transparent yet
        // has a colour, which shows that Opaque replaces alpha without multiplying or clearing the
        // rest.
        var image = new PixelImage(2, 1, [10, 20, 30, 0, 40, 50, 60, 128]);

        var opaque = image.Opaque();

        // Pixel (1, 0) starts at (0 × 2 + 1) × 4 = 4.
        Assert.Equal(4, image.IndexOf(1, 0));
        Assert.Equal(new byte[] { 10, 20, 30, 255, 40, 50, 60, 255 }, opaque.Rgba);
        // Opaque works on bytes of its own; the source keeps its alphas of 0 and 128.
        Assert.Equal(new byte[] { 10, 20, 30, 0, 40, 50, 60, 128 }, image.Rgba);
        Assert.Equal(PngEncoder.Encode(2, 1, image.Rgba), image.EncodePng());
        // A 2 by 2 picture needs 16 bytes, so 4 are refused in the constructor.
        Assert.Throws<ArgumentException>(() => new PixelImage(2, 2, new byte[4]));
    }
}
