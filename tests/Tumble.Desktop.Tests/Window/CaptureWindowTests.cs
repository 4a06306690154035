using StbImageSharp;

namespace Tumble.Desktop.Tests;

/// <summary>
/// The development capture in the real window: the S key writes the scene on white, on black and with a
/// transparent background into the data folder's "Images", and play goes on at its own speed afterwards (a click
/// still launches the avatar to the ceiling in a moment). The pictures are kept in tests/Tumble.Desktop.Tests/Shots/.
/// </summary>
public sealed class CaptureWindowTests : WindowHarness
{
    private const string CaptureScript = """
        #!/bin/bash
        out="$1"; game="$2"
        log="$out/game.log"
        wait_for() { for _ in $(seq 1 300); do grep -qF -- "$1" "$log" && return 0; sleep 0.1; done; echo "timeout: $1" >> "$out/steps.txt"; return 1; }
        wait_count() { for _ in $(seq 1 300); do [ "$(grep -cF -- "$1" "$log")" -ge "$2" ] && return 0; sleep 0.1; done; echo "timeout: $1 x$2" >> "$out/steps.txt"; return 1; }
        dotnet "$game" --dev-capture > "$log" 2>&1 &
        pid=$!
        """ + "\n" + MenuSteps + "\n" + """
        enter_level_one
        sleep 0.8
        xdotool key --window "$wid" s
        wait_for "capture: saved"
        xdotool mousemove --window "$wid" 270 400
        xdotool mousedown 1; sleep 0.05; xdotool mouseup 1
        wait_for "input: pointer up"
        sleep 0.3
        xdotool key --window "$wid" F12
        wait_count "screenshot saved:" 1
        quit_from_level
        """ + "\n" + WindowScript.AwaitExit;

    [WindowFact]
    public void The_capture_key_writes_the_scene_with_a_transparent_background_and_play_goes_on()
    {
        using var run = new WindowRun("tumble-capture-", CaptureScript, "540x960x24");
        run.AssertCleanRun();
        var images = Path.Combine(run.Work.FullName, "data", "Tumble", "Images");
        var names = new[] { "0000_0.png", "0001_1.png", "0000_2.png" };
        foreach (var name in names)
        {
            Assert.True(File.Exists(Path.Combine(images, name)), name + " missing" + run.Context);
            File.Copy(Path.Combine(images, name), Path.Combine(ShotsFolder(), "capture-" + name), overwrite: true);
        }
        Assert.Equal(names.Order(StringComparer.Ordinal), Directory.GetFiles(images).Select(Path.GetFileName).Order(StringComparer.Ordinal));

        var black = ReadRgba(Path.Combine(images, "0001_1.png"));
        var matte = ReadRgba(Path.Combine(images, "0000_2.png"));
        Assert.Equal((540, 960), (matte.Width, matte.Height));
        // Nothing is drawn in the corners (inside the level's glowing frame edge): transparent there.
        Assert.Equal([0, 0, 0, 0], new[] { Alpha(matte, 10, 10), Alpha(matte, 529, 10), Alpha(matte, 10, 949), Alpha(matte, 529, 949) });
        // The avatar's white core on the floor: the brightest pixel of the floor band, opaque in the matte.
        var (ax, ay) = Brightest(black, 0, 740, 540, 80);
        Assert.True(Red(black, ax, ay) > 240, $"no avatar on the floor of the black picture (brightest {Red(black, ax, ay)} at {ax},{ay})");
        Assert.Equal(255, Alpha(matte, ax, ay));

        // Time runs again as before: the click after the capture launched the avatar to the ceiling.
        var after = run.Screenshots.Single();
        File.Copy(after, Path.Combine(ShotsFolder(), "capture-then-tap.png"), overwrite: true);
        Assert.True(Brightest(after, 0, 160, 540, 40) > 0.97, "the click after the capture did not launch the avatar" + run.Context);
    }

    private static ImageResult ReadRgba(string path)
    {
        using var s = File.OpenRead(path);
        return ImageResult.FromStream(s, ColorComponents.RedGreenBlueAlpha);
    }

    private static int Red(ImageResult image, int x, int y) => image.Data[(y * image.Width + x) * 4];

    private static int Alpha(ImageResult image, int x, int y) => image.Data[(y * image.Width + x) * 4 + 3];

    private static (int X, int Y) Brightest(ImageResult image, int x0, int y0, int w, int h)
    {
        (int X, int Y) best = (x0, y0);
        int bestSum = -1;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * image.Width + x) * 4;
                int sum = image.Data[i] + image.Data[i + 1] + image.Data[i + 2];
                if (sum > bestSum) (bestSum, best) = (sum, (x, y));
            }
        return best;
    }
}
