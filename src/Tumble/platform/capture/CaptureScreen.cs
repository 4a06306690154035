using System.Collections;
using System.Globalization;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A development component: at a key press it draws the scene through one camera on black and on white and,
/// from the pair, works out a picture with a transparent background (difference matting). The three pictures go
/// to the folder "Images" inside the persistent data folder as 0000_0.png (white), 0001_1.png (black) and
/// 0000_2.png (transparent); each capture replaces those three files and touches nothing else there. Game time
/// stands still meanwhile and the time scale in force before (a pause, the death slow motion) comes back after.
/// Runs without a renderer (the headless host) log that the capture is skipped.
/// </summary>
public sealed class CaptureScreen : Behaviour
{
    public const string FolderName = "Images";
    public const string WhiteFile = "0000_0.png";
    public const string BlackFile = "0001_1.png";
    public const string MatteFile = "0000_2.png";

    /// <summary>The camera to capture; the main camera when not set.</summary>
    public Camera? m_ExportCamera;
    /// <summary>Set in the template; the component does nothing while false.</summary>
    public bool m_Work;
    public Key m_Key = Key.S;
    /// <summary>Where the last capture went.</summary>
    public string folder = "";

    private Routine? _capture;
    private float? _heldTimeScale;

    public bool Capturing => _heldTimeScale.HasValue;

    protected override void Update()
    {
        if (m_Work && Input.GetKeyDown(m_Key) && !Capturing) _capture = StartRoutine(IE_Capture());
    }

    protected override void OnDisable()
    {
        StopRoutine(_capture);
        ReleaseTime();
    }

    private IEnumerator IE_Capture()
    {
        if (!m_ExportCamera.IsAlive()) m_ExportCamera = Camera.Main;
        var camera = m_ExportCamera;
        if (!camera.IsAlive())
        {
            Log.Warning("capture: there is no camera to capture");
            yield break;
        }
        if (!SceneCapture.Available)
        {
            Log.Warning("capture: this run draws nothing (no renderer); capture skipped");
            yield break;
        }
        folder = Path.Combine(AppPaths.PersistentDataPath, FolderName);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("capture: the folder " + folder + " cannot be made: " + ex.Message);
            yield break;
        }

        _heldTimeScale = Time.TimeScale;
        Time.TimeScale = 0;
        yield return Yielders.EndOfFrame;

        var black = SceneCapture.Render(camera, Color.Black);
        var white = SceneCapture.Render(camera, Color.White);
        if (black is null || white is null || black.Width != white.Width || black.Height != white.Height)
        {
            Log.Error("capture: the scene could not be drawn off screen");
        }
        else if (Save(white.Opaque(), WhiteFile) && Save(black.Opaque(), BlackFile) && Save(Matte(white, black), MatteFile))
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "capture: saved {0}, {1} and {2} ({3}x{4}) in {5}",
                WhiteFile, BlackFile, MatteFile, white.Width, white.Height, folder));
        }
        ReleaseTime();
        _capture = null;
    }

    /// <summary>
    /// The picture with a transparent background, from the same scene on white and on black: a pixel's alpha is
    /// 1 − (white's red − black's red), so what is opaque looks the same on both and the bare background differs
    /// fully; a pixel with some alpha takes the black picture's colour, one without any is transparent black.
    /// </summary>
    public static PixelImage Matte(PixelImage white, PixelImage black)
    {
        var matte = new PixelImage(black.Width, black.Height);
        var w = white.Rgba;
        var k = black.Rgba;
        var m = matte.Rgba;
        for (int i = 0; i < m.Length; i += 4)
        {
            int alpha = Math.Clamp(255 - (w[i] - k[i]), 0, 255);
            if (alpha == 0) continue;
            m[i] = k[i];
            m[i + 1] = k[i + 1];
            m[i + 2] = k[i + 2];
            m[i + 3] = (byte)alpha;
        }
        return matte;
    }

    private bool Save(PixelImage image, string name)
    {
        var path = Path.Combine(folder, name);
        try
        {
            AtomicFile.WriteAllBytes(path, image.EncodePng());
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("capture: " + path + " cannot be written: " + ex.Message);
            return false;
        }
    }

    /// <summary>Gives back the time scale that was in force, unless something else has set one meanwhile.</summary>
    private void ReleaseTime()
    {
        if (!_heldTimeScale.HasValue) return;
        if (Time.TimeScale == 0) Time.TimeScale = _heldTimeScale.Value;
        _heldTimeScale = null;
    }
}
