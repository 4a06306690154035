/*
 * Opens a 540 by 960 window, clears one frame to black, prints the milliseconds from process start
 * to the end of that frame, and exits.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// A bare window: nothing loaded, one cleared frame. Its process-start-to-first-frame time is the baseline the
// game's start-up is measured against.
using var game = new BareWindow();
game.Run();

internal sealed class BareWindow : Game
{
    private readonly GraphicsDeviceManager _graphics;
    private bool _presented;

    public BareWindow()
    {
        _graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 540, PreferredBackBufferHeight = 960 };
        Window.Title = "Tumble bare window";
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.Black);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The base call presents the back buffer, so reading the clock after it counts the present
        // too.
        base.EndDraw();
        // Exit does not stop the loop at once, so the flag keeps a further frame from printing
        // again.
        if (_presented) return;
        _presented = true;
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine("startup: first frame at " + ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
        Exit();
    }
}
