using Tumble.Engine.MonoGame;

namespace Tumble.Desktop.Tests.Backend;

public sealed class LetterboxTests
{
    [Theory]
    // window size        picture rectangle (x, y, w, h)
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(720, 900, 107, 0, 506, 900)]   // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    public void The_picture_fits_centred(int windowWidth, int windowHeight, int x, int y, int w, int h)
    {
        var box = new Letterbox(540, 960, windowWidth, windowHeight);
        Assert.Equal((x, y, w, h), box.Destination);
    }

    [Theory]
    // window pixel (y down) → game pixel (y up)
    [InlineData(540, 960, 270, 480, 270, 480)]
    [InlineData(540, 960, 0, 0, 0, 960)]
    [InlineData(720, 900, 360, 90, 270, 864)]
    [InlineData(540, 1200, 0, 1080, 0, 0)]      // bottom-left corner of the picture, above the lower bar
    [InlineData(540, 1200, 270, 60, 270, 1020)] // on the upper bar: outside the game screen
    public void Window_points_map_into_game_pixels(int windowWidth, int windowHeight, int wx, int wy, float gx, float gy)
    {
        var p = new Letterbox(540, 960, windowWidth, windowHeight).WindowToGame(wx, wy);
        Assert.Equal(gx, p.X, 1);
        Assert.Equal(gy, p.Y, 1);
    }
}
