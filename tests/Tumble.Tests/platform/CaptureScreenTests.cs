/*
 * Presses the capture key on a live CaptureScreen and checks the pictures, the log and the time
 * scale afterwards. Draw stands in for the renderer through the static SceneCapture.Renderer and
 * notes the background of each call, so a test can tell how often and in what order the scene was
 * drawn. The component draws the scene on black and on white, and the matte's transparency follows
 * from how far the two differ. The remaining tests cover a repeated capture, a missing renderer, a
 * blocked folder and the switch being off.
 */
using Tumble.Engine;
using Xunit;

namespace Tumble.Tests.platform;

[Collection("Static")]
public sealed class CaptureScreenTests : IDisposable
{
    private readonly TestWorld m_World = new();
    private readonly List<Color> m_Backgrounds = [];

    public void Dispose()
    {
        // The renderer is static and outlives this instance; left set, it would still be there for
        // later tests.
        SceneCapture.Renderer = null;
        m_World.Dispose();
    }

    private string Images => Path.Combine(m_World.Root, CaptureScreen.FolderName);

    /// <summary>A 4 × 2 picture: an opaque red object at (1, 0), a half-covering grey one at (2, 0), background elsewhere.</summary>
    private PixelImage Draw(Camera? camera, Color background)
    {
        _ = camera;
        m_Backgrounds.Add(background);
        var image = new PixelImage(4, 2);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
            {
                int i = image.IndexOf(x, y);
                // Black gives 0 and white 255, so the half-covering pixel becomes 64 on black and
                // 64 + 127 = 191 on white.
                byte bg = (byte)(background.R * 255);
                (byte r, byte g, byte b) = (x, y) switch
                {
                    (1, 0) => ((byte)200, (byte)10, (byte)20),
                    (2, 0) => ((byte)(64 + bg / 2), (byte)(64 + bg / 2), (byte)(64 + bg / 2)),
                    _ => (bg, bg, bg),
                };
                image.Rgba[i] = r; image.Rgba[i + 1] = g; image.Rgba[i + 2] = b; image.Rgba[i + 3] = 255;
            }
        return image;
    }

    private CaptureScreen Capturer()
    {
        new GameObject("Main Camera").AddComponent<Camera>();
        var capture = new GameObject("CaptureScreen").AddComponent<CaptureScreen>();
        // The key is ignored while m_Work is false.
        capture.m_Work = true;
        return capture;
    }

    private void PressCaptureKey()
    {
        m_World.Host.PressKey(Key.S);
        // The capture has to be complete within these three frames, because the callers check its
        // results straight afterwards.
        m_World.Host.StepFrames(3);
    }

    /// <summary>
    /// At scale 0 game time stands still, so a capture that waited on scaled time would not finish
    /// in the frames stepped. The scale found at the start must come back, not simply 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.3f)]
    [InlineData(0f)]
    public void The_key_writes_the_three_pictures_with_a_transparent_background_and_gives_back_the_time_scale(float timeScale)
    {
        SceneCapture.Renderer = Draw;
        var capture = Capturer();
        Time.TimeScale = timeScale;

        PressCaptureKey();

        Assert.Equal(timeScale, Time.TimeScale);
        Assert.False(capture.Capturing);
        Assert.Equal([Color.Black, Color.White], m_Backgrounds);
        Assert.Equal(Images, capture.folder);
        var matte = Png.Read(Path.Combine(Images, CaptureScreen.MatteFile));
        // Alpha is 255 minus the difference between the white and black pictures: the background
        // differs by 255 and gets 0, the red pixel does not differ and gets 255.
        Assert.Equal((0, 0, 0, 0), matte.Pixel(0, 0));
        Assert.Equal((200, 10, 20, 255), matte.Pixel(1, 0));
        // 191 - 64 = 127, so alpha is 255 - 127 = 128. The colour stays 64 as seen on black and is
        // not divided by alpha.
        Assert.Equal((64, 64, 64, 128), matte.Pixel(2, 0));
        Assert.Equal((255, 255, 255, 255), Png.Read(Path.Combine(Images, CaptureScreen.WhiteFile)).Pixel(0, 0));
        Assert.Equal((0, 0, 0, 255), Png.Read(Path.Combine(Images, CaptureScreen.BlackFile)).Pixel(0, 0));
        Assert.Contains(m_World.Entries, e => e.Message.StartsWith("capture: saved", StringComparison.Ordinal));
        // The time scale is static too, so it is put back to normal for the tests that follow.
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_second_capture_replaces_only_its_three_files_and_leaves_the_rest_of_the_folder_alone()
    {
        SceneCapture.Renderer = Draw;
        Capturer();
        Directory.CreateDirectory(Path.Combine(Images, "mine"));
        File.WriteAllText(Path.Combine(Images, "notes.txt"), "keep me");
        // A matte left from earlier must neither stop the capture nor lead to a second file under
        // another name.
        File.WriteAllText(Path.Combine(Images, CaptureScreen.MatteFile), "old");

        PressCaptureKey();
        PressCaptureKey();

        Assert.Equal("keep me", File.ReadAllText(Path.Combine(Images, "notes.txt")));
        Assert.True(Directory.Exists(Path.Combine(Images, "mine")));
        // Two captures, each drawn on two backgrounds.
        Assert.Equal(4, m_Backgrounds.Count);
        // The expected list is in ordinal order of the file names, so renaming a picture may mean
        // reordering it.
        Assert.Equal(
            [CaptureScreen.WhiteFile, CaptureScreen.MatteFile, CaptureScreen.BlackFile, "notes.txt"],
            Directory.GetFiles(Images).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        // The data folder's parent is never written.
        Assert.False(Directory.Exists(Path.Combine(Path.GetDirectoryName(m_World.Root)!, CaptureScreen.FolderName, CaptureScreen.MatteFile)));
    }

    [Fact]
    public void Without_a_renderer_the_capture_is_logged_as_skipped_and_nothing_changes()
    {
        var capture = Capturer();
        Time.TimeScale = 0.3f;

        PressCaptureKey();

        Assert.Equal(0.3f, Time.TimeScale);
        Assert.False(Directory.Exists(Images));
        Assert.Contains(m_World.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("capture skipped", StringComparison.Ordinal));
        Assert.True(capture.IsAlive());
        Time.TimeScale = 1;
    }

    [Fact]
    public void A_file_where_the_folder_should_be_is_reported_and_game_time_is_not_held()
    {
        m_World.ExpectError("cannot be made");
        SceneCapture.Renderer = Draw;
        Capturer();
        // A plain file at the folder's path makes creating the directory fail, without depending
        // on access rights.
        File.WriteAllText(Images, "in the way");

        PressCaptureKey();

        // A failed capture must not leave the game slowed or stopped.
        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(m_World.Errors, e => e.Contains("cannot be made", StringComparison.Ordinal));
        Assert.Equal("in the way", File.ReadAllText(Images));
    }

    [Fact]
    public void Switched_off_the_key_does_nothing()
    {
        SceneCapture.Renderer = Draw;
        Capturer().m_Work = false;

        PressCaptureKey();

        // No background was noted, so the renderer was not even called.
        Assert.Empty(m_Backgrounds);
        Assert.False(Directory.Exists(Images));
    }
}
