/*
 * Carries the game through MonoGame's callbacks: LoadContent creates the drawing objects and calls
 * the boot action, Update runs an engine frame that paints into _target, Draw copies _target to
 * the back buffer, and EndDraw swaps and records the times. Between Update and Draw the frame
 * lives only in _target, so a frame can run without being shown and a screenshot can be taken at
 * game size. Two paths change the window size, a user resize and the engine's display requests,
 * and they share the _resizing flag. GameWindowHost creates, runs and disposes the game, and
 * removes the input watch before disposing it.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace Tumble.Engine.MonoGame;

/// <summary>
/// The MonoGame side of the desktop build. Each tick: wait for the next 1/40 s slot, run one engine frame with
/// the real time that passed (its render step paints the draw list into a render target of the game's size),
/// then scale that picture, letterboxed, into the window. The engine's clock is the real clock: no fixed-step
/// catch-up of MonoGame's own, no invented frame times.
/// </summary>
internal sealed class HostGame : Game
{
    private readonly Action _boot;
    private readonly HostOptions _options;
    private readonly GraphicsDeviceManager _graphics;
    private readonly DrawList _drawList = new();
    private readonly FramePacer _pacer;
    private readonly GamePadPoller _pad = new();
    /// <summary>
    /// This and the next two fields stay null until LoadContent, so the methods that draw, capture
    /// or save check them first.
    /// </summary>
    private DrawListPainter? _painter;
    private RenderTarget2D? _target;
    private SpriteBatch? _present;
    /// <summary>
    /// NaN marks that no frame has run yet, which gives the first frame a delta of 0 instead of the
    /// clock's whole reading.
    /// </summary>
    private double _lastFrameClock = double.NaN;
    private bool _firstFramePresented;
    /// <summary>
    /// True while this class itself calls ApplyChanges, so that a size event raised by that call
    /// does not start a second ApplyChanges inside the first.
    /// </summary>
    private bool _resizing;
    private int _screenshotCount;
    private long _frameIndex;
    private double _frameStart;
    private double _frameRan;
    /// <summary>
    /// Starts at negative infinity, so the time since the last swap is infinite and no present
    /// interval can hold back a frame before the first swap.
    /// </summary>
    private double _lastPresented = double.NegativeInfinity;

    /// <summary>
    /// Static, so listeners can subscribe through GameWindowHost before a window exists.
    /// </summary>
    public static event Action<PresentedFrame>? FramePresented;

    public HostGame(Action boot, HostOptions options)
    {
        _boot = boot;
        _options = options;
        // The pacer waits on the same clock Update measures its delta with, so waiting and frame
        // time agree.
        _pacer = new FramePacer(() => SdlInputWatch.ClockSeconds, Sdl.PumpEvents);
        // Vertical sync is off because a swap that waited for the display would add a second wait
        // to the pacer's own.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.WindowWidth,
            PreferredBackBufferHeight = options.WindowHeight,
            SynchronizeWithVerticalRetrace = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        // The pacer sleeps in Update; MonoGame's own sleep when unfocused would only lengthen frames.
        InactiveSleepTime = TimeSpan.Zero;
        Window.Title = options.Title;
        Window.AllowUserResizing = options.Resizable;
        Window.ClientSizeChanged += OnClientSizeChanged;
        // Quitting is tied both ways: MonoGame's exit tells the engine, and the engine's Quitting
        // event ends MonoGame's loop through Exit.
        Exiting += (_, _) => Application.Quit();
        Application.Quitting += OnQuitRequested;
    }

    private void OnQuitRequested() => Exit();

    private void OnClientSizeChanged(object? sender, EventArgs e)
    {
        if (_resizing) return;
        var bounds = Window.ClientBounds;
        // A window without area, as when minimised, cannot give a back buffer size, so the last
        // good size is kept.
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        if (bounds.Width == _graphics.PreferredBackBufferWidth && bounds.Height == _graphics.PreferredBackBufferHeight) return;
        _resizing = true;
        try
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }
        finally { _resizing = false; }
    }

    /// <summary>
    /// The order matters because boot builds the first scene here: screen size, text measuring,
    /// capture and input are in place before it is called.
    /// </summary>
    protected override void LoadContent()
    {
        Screen.SetSize(_options.GameWidth, _options.GameHeight);
        // PreserveContents keeps the picture once the target is unbound, since Draw and
        // SaveScreenshot read it after RenderFrame has finished.
        _target = new RenderTarget2D(GraphicsDevice, _options.GameWidth, _options.GameHeight, false,
            SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _present = new SpriteBatch(GraphicsDevice);
        // Takes up the font library that GameWindowHost.Run started with CreateAhead, or creates
        // one here.
        _painter = new DrawListPainter(GraphicsDevice, FontLibrary.TakeOrCreate());
        DrawList.TextMeasurer = _painter.MeasureText;
        SceneCapture.Renderer = RenderCapture;
        SdlInputWatch.Install();
        Log.Info("window " + _options.WindowWidth + "x" + _options.WindowHeight + ", game " + _options.GameWidth + "x" + _options.GameHeight
                 + ", audio: " + Audio.Device.Name);
        // A failing boot leaves an empty scene running (and logged) rather than a dead window.
        try { _boot(); }
        catch (Exception ex) { Log.Exception(ex, "boot"); }
    }

    protected override void Update(GameTime gameTime)
    {
        _pacer.Wait(Time.TargetFrameRate);
        // Read after the pacer's wait, so the reported work time leaves out the idle time.
        _frameStart = SdlInputWatch.EngineNow;
        double now = SdlInputWatch.ClockSeconds;
        double delta = double.IsNaN(_lastFrameClock) ? 0 : now - _lastFrameClock;
        _lastFrameClock = now;

        // A negative value means focus did not change; 1 means gained, and any other value from 0
        // up means lost.
        int focus = SdlInputWatch.TakeFocusChange();
        if (focus >= 0) Application.SetFocus(focus == 1);
        if (SdlInputWatch.TakeCloseRequest()) Application.Quit();
        // Once quitting, no further engine frame runs; the close request just above takes effect
        // in this same tick.
        if (Application.QuitRequested) return;

        ApplyDisplayRequests();
        _pad.Poll();
        // After this frame the engine's real time stands for "now": events from here on are stamped against it.
        SdlInputWatch.BeginFrame(CurrentLetterbox(), Time.RealtimeSinceStartup + Math.Min(delta, Time.MaximumDeltaTime), now);
        var world = World.Current;
        // Set before every frame rather than once, so the hook follows World.Current if another
        // world takes its place.
        world.RenderHook = RenderFrame;
        world.RunFrame(delta);
        _frameRan = SdlInputWatch.EngineNow;
        (Audio.Device as MonoGameAudioDevice)?.Update();
        if (Tumble.Engine.Input.GetKeyDown(Key.F12)) SaveScreenshotToDataFolder();
        base.Update(gameTime);
        // A frame inside the game's present interval runs and draws its picture, but is not shown.
        if (_firstFramePresented && Display.PresentInterval > 0 && SdlInputWatch.EngineNow - _lastPresented < Display.PresentInterval) SuppressDraw();
    }

    private (int Width, int Height) _windowedSize;

    /// <summary>
    /// Fullscreen is the desktop's own size without a mode switch (the picture is letterboxed into it like any
    /// window); leaving it gives back the window size from before.
    /// </summary>
    private void ApplyDisplayRequests()
    {
        var (fullscreen, size) = Display.TakeRequests();
        // Null means nothing was requested; asking for the mode already in use changes nothing.
        if (fullscreen is bool on && on != _graphics.IsFullScreen)
        {
            _resizing = true;
            try
            {
                if (on)
                {
                    // Remembered before the switch, because the client bounds afterwards are those
                    // of the fullscreen window.
                    _windowedSize = (Window.ClientBounds.Width, Window.ClientBounds.Height);
                    var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
                    _graphics.HardwareModeSwitch = false;
                    _graphics.PreferredBackBufferWidth = mode.Width;
                    _graphics.PreferredBackBufferHeight = mode.Height;
                    _graphics.IsFullScreen = true;
                }
                else
                {
                    _graphics.IsFullScreen = false;
                    // The width is still 0 if fullscreen was never entered here; the preferred
                    // size then stays as it is.
                    if (_windowedSize.Width > 0)
                    {
                        _graphics.PreferredBackBufferWidth = _windowedSize.Width;
                        _graphics.PreferredBackBufferHeight = _windowedSize.Height;
                    }
                }
                _graphics.ApplyChanges();
                Log.Info("display: " + (on ? "fullscreen " : "windowed ") + _graphics.PreferredBackBufferWidth + "x" + _graphics.PreferredBackBufferHeight);
            }
            finally { _resizing = false; }
        }
        // Checked after the fullscreen switch, so a request that leaves fullscreen and also names
        // a size ends at that size. While fullscreen, a size is not applied.
        if (size is var (w, h) && !_graphics.IsFullScreen)
        {
            _resizing = true;
            try
            {
                _graphics.PreferredBackBufferWidth = w;
                _graphics.PreferredBackBufferHeight = h;
                _graphics.ApplyChanges();
            }
            finally { _resizing = false; }
        }
        // Reports the size the device really has, which can differ from the preferred one.
        var pp = GraphicsDevice.PresentationParameters;
        Display.Report(pp.BackBufferWidth, pp.BackBufferHeight, _graphics.IsFullScreen);
    }

    private Letterbox CurrentLetterbox()
    {
        // Uses the window's client size because this box goes to the input watch; Draw builds its
        // own from the back buffer size.
        var bounds = Window.ClientBounds;
        return new Letterbox(_options.GameWidth, _options.GameHeight, bounds.Width, bounds.Height);
    }

    /// <summary>
    /// Called by the engine through World.RenderHook during RunFrame, so _target is complete before
    /// Draw reads it.
    /// </summary>
    private void RenderFrame()
    {
        if (_target is null || _painter is null) return;
        var world = World.Current;
        world.CollectDrawing(_drawList);
        var camera = Camera.Main;
        GraphicsDevice.SetRenderTarget(_target);
        GraphicsDevice.Clear(camera.IsAlive() ? ToXna(camera!.backgroundColor) : XnaColor.Black);
        _painter.Paint(_drawList, camera.IsAlive() ? camera!.ViewMatrix : DefaultView(), _target.Width, _target.Height);
        GraphicsDevice.SetRenderTarget(null);
    }

    /// <summary>
    /// The world as <paramref name="camera"/> sees it, on <paramref name="background"/>, in a target of its own (the
    /// frame's picture is left as it is), read back to memory.
    /// </summary>
    private PixelImage? RenderCapture(Camera? camera, Color background)
    {
        if (_painter is null) return null;
        int w = _options.GameWidth, h = _options.GameHeight;
        World.Current.CollectDrawing(_drawList);
        using var target = new RenderTarget2D(GraphicsDevice, w, h, false, SurfaceFormat.Color, DepthFormat.Depth24);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(new XnaColor(background.R, background.G, background.B, background.A));
        // Only the world space is painted, unlike RenderFrame, which passes no such limit.
        _painter.Paint(_drawList, camera.IsAlive() ? camera!.ViewMatrix : DefaultView(), w, h, DrawSpace.World);
        GraphicsDevice.SetRenderTarget(null);
        // Four bytes per pixel, matching SurfaceFormat.Color: 540 x 960 needs 2,073,600 bytes.
        var pixels = new byte[w * h * 4];
        target.GetData(pixels);
        return new PixelImage(w, h, pixels);
    }

    /// <summary>Without a camera the world is seen as the default camera would see it, centred on the origin.</summary>
    private static Num.Matrix3x2 DefaultView()
    {
        // Fits 1280 world units into the screen height: at 960 pixels the scale is 0.75, and on a
        // 540 x 960 screen the origin lands on (270, 480). Scaling comes first so the shift to the
        // centre stays in pixels.
        float ppu = Screen.Height / (2f * 640);
        return Num.Matrix3x2.CreateScale(ppu) * Num.Matrix3x2.CreateTranslation(Screen.Width / 2f, Screen.Height / 2f);
    }

    /// <summary>
    /// Alpha is forced to 1, so the frame's background is opaque whatever the camera's colour says;
    /// RenderCapture keeps the alpha it is given.
    /// </summary>
    private static XnaColor ToXna(Color c) => new(c.R, c.G, c.B, 1f);

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(XnaColor.Black);
        if (_target is not null && _present is not null)
        {
            var pp = GraphicsDevice.PresentationParameters;
            // For example, a 540 x 960 game in an 800 x 960 buffer gets scale 1 and starts at x =
            // 130, leaving a black bar on each side from the clear above.
            var box = new Letterbox(_options.GameWidth, _options.GameHeight, pp.BackBufferWidth, pp.BackBufferHeight);
            var d = box.Destination;
            // Whole-number scales stay crisp; anything else is filtered.
            bool integral = Math.Abs(box.Scale - MathF.Round(box.Scale)) < 1e-3f;
            _present.Begin(SpriteSortMode.Immediate, BlendState.Opaque, integral ? SamplerState.PointClamp : SamplerState.LinearClamp);
            _present.Draw(_target, new Rectangle(d.X, d.Y, d.Width, d.Height), XnaColor.White);
            _present.End();
        }
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        // The swap happens in the base call, so the times below must be read after it. A
        // suppressed draw does not get here, so _frameIndex counts shown frames, starting at 1.
        base.EndDraw();
        _lastPresented = SdlInputWatch.EngineNow;
        FramePresented?.Invoke(new PresentedFrame(++_frameIndex, _frameStart, _frameRan, SdlInputWatch.EngineNow));
        if (_firstFramePresented) return;
        _firstFramePresented = true;
        Log.Info("first frame");
    }

    public bool SaveScreenshot(string path)
    {
        if (_target is null)
        {
            Log.Error("screenshot " + path + ": nothing drawn yet");
            return false;
        }
        try
        {
            // Writes the game's own picture at game size, without bars or window scaling. Only
            // file and path errors become a false result; other exceptions reach the caller.
            AtomicFile.Write(path, s => _target.SaveAsPng(s, _target.Width, _target.Height));
            Log.Info("screenshot saved: " + path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("screenshot " + path + ": cannot write (" + ex.Message + ")");
            return false;
        }
    }

    private void SaveScreenshotToDataFolder()
    {
        var folder = Path.Combine(AppPaths.PersistentDataPath, "Screenshots");
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("screenshot folder " + folder + ": " + ex.Message);
            return;
        }
        // The counter keeps names apart when two shots fall in the same second, and the invariant
        // culture keeps the date's form the same on every machine.
        var name = "shot-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture) + "-" + (++_screenshotCount) + ".png";
        SaveScreenshot(Path.Combine(folder, name));
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Application.Quitting -= OnQuitRequested;
            // These static hooks are cleared only if they still point at this game's objects, so
            // one set by somebody else survives.
            if (ReferenceEquals(DrawList.TextMeasurer?.Target, _painter)) DrawList.TextMeasurer = null;
            if (ReferenceEquals(SceneCapture.Renderer?.Target, this)) SceneCapture.Renderer = null;
            _painter?.Dispose();
            _target?.Dispose();
            _present?.Dispose();
        }
        // Comes last, because the resources above belong to the graphics device that the base
        // class tears down.
        base.Dispose(disposing);
    }
}
