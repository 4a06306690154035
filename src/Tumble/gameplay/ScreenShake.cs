using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// A short shake of the world camera's picture (landing: light, death: strong). It moves only what is drawn,
/// never the camera's transform, so following and physics are untouched.
/// </summary>
public sealed class ScreenShake : Behaviour
{
    private static readonly float[] Strength = [6f, 22f];
    private static readonly float[] Duration = [0.12f, 0.35f];

    private float _left;
    private float _total;
    private float _strength;
    private Camera? _camera;

    public static void Shake(int level)
    {
        var cam = Game.HasInstance && Game.Instance.Camera_World.IsAlive() ? Game.Instance.Camera_World : Camera.Main;
        if (cam is null) return;
        var shaker = cam.GetComponent<ScreenShake>() ?? cam.GameObject.AddComponent<ScreenShake>();
        int i = Math.Clamp(level, 0, Strength.Length - 1);
        shaker.Begin(Strength[i], Duration[i]);
    }

    private void Begin(float strength, float duration)
    {
        if (_left > 0 && _strength > strength) return;
        _strength = strength;
        _left = _total = duration;
        _camera = GetComponent<Camera>();
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        if (_left <= 0)
        {
            _camera.shakeOffset = Vector2.Zero;
            return;
        }
        _left -= Time.UnscaledDeltaTime;
        float fade = Math.Max(0, _left / _total);
        float t = (float)Time.UnscaledTime * 60f;
        _camera.shakeOffset = new Vector2(MathF.Sin(t * 1.7f), MathF.Cos(t * 2.3f)) * _strength * fade;
    }
}
