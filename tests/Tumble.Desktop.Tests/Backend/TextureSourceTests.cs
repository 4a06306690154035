/*
 * Runs an in-memory PNG through decoding and registration, and damaged or absent files through
 * loading, checking the pixels, the ids and the logged errors. The tests share no fields, but both
 * use the static TextureSource, and the second also hooks the static Log for as long as it loads.
 */
using StbImageSharp;
using Tumble.Engine;
using Tumble.Engine.MonoGame;

namespace Tumble.Desktop.Tests.Backend;

/// <summary>Pictures made in code and pictures from files get ids and sizes without a window; bad files fall back to white.</summary>
[Collection("Static")]
public sealed class TextureSourceTests
{
    [Fact]
    public void An_encoded_picture_decodes_to_the_same_pixels_and_registers_with_its_size()
    {
        var png = PngEncoder.Encode(3, 2, (x, y) => new Color(x / 2f, y, 0.5f, 1f));
        var image = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((3, 2), (image.Width, image.Height));
        // Four bytes a pixel, rows from the top, so (x, y) starts at (y * 3 + x) * 4: 8 for (2, 0)
        // and 12 for (0, 1). The 0.5 blue is 127.5 of 255 and is expected rounded up to 128.
        Assert.Equal(new byte[] { 255, 0, 128, 255 }, image.Data[8..12]);   // (2, 0)
        Assert.Equal(new byte[] { 0, 255, 128, 255 }, image.Data[12..16]);  // (0, 1)

        // The GUID gives each run a name of its own, so no earlier registration can share it.
        int id = TextureSource.Register("tests/gradient-" + Guid.NewGuid(), png);
        Assert.NotEqual(TextureSource.White, id);
        Assert.True(TextureSource.TryGetSize(id, out int w, out int h));
        Assert.Equal((3, 2), (w, h));
    }

    [Theory]
    [InlineData("not a png at all, just text")]
    [InlineData("")]
    public void A_broken_or_missing_file_is_logged_by_name_and_draws_white(string content)
    {
        var dir = Directory.CreateTempSubdirectory("tumble-tex-");
        var errors = new List<string>();
        void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
        Log.MessageReceived += OnLog;
        try
        {
            var broken = Path.Combine(dir.FullName, "broken.png");
            File.WriteAllText(broken, content);
            Assert.Equal(TextureSource.White, TextureSource.Load(broken));
            Assert.Equal(TextureSource.White, TextureSource.Load(Path.Combine(dir.FullName, "missing.png")));
        }
        finally
        {
            // Log outlives the test, so a handler left attached would go on collecting errors from
            // later tests.
            Log.MessageReceived -= OnLog;
            dir.Delete(recursive: true);
        }
        Assert.Contains(errors, m => m.Contains("broken.png"));
        Assert.Contains(errors, m => m.Contains("missing.png"));
    }
}
