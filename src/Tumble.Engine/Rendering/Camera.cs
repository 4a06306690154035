using System.Numerics;

namespace Tumble.Engine;

/// <summary>The world camera: orthographic, <see cref="orthographicSize"/> is half the visible height in units.</summary>
public sealed class Camera : Behaviour
{
    public float orthographicSize = 640;
    public Color backgroundColor = new(0.03f, 0.03f, 0.07f);

    /// <summary>Moves the picture without moving the camera (a screen shake); only drawing uses it.</summary>
    public Vector2 shakeOffset;

    private static Camera? _main;

    /// <summary>The first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (_main.IsAlive() && _main!.IsActiveAndEnabled) return _main;
            _main = World.Current.FindObjectOfType<Camera>();
            return _main;
        }
    }

    /// <summary>Pixels per world unit on the current screen.</summary>
    public float PixelsPerUnit => Screen.Height / (2f * orthographicSize);

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return local * PixelsPerUnit + new Vector2(Screen.Width / 2f, Screen.Height / 2f);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var local = (screen - new Vector2(Screen.Width / 2f, Screen.Height / 2f)) / PixelsPerUnit;
        return Transform.TransformPoint(local);
    }

    /// <summary>World-to-screen matrix, for the backend.</summary>
    public Matrix3x2 ViewMatrix
    {
        get
        {
            Matrix3x2.Invert(Transform.LocalToWorld, out var inv);
            return inv * Matrix3x2.CreateTranslation(-shakeOffset) * Matrix3x2.CreateScale(PixelsPerUnit) * Matrix3x2.CreateTranslation(Screen.Width / 2f, Screen.Height / 2f);
        }
    }
}
