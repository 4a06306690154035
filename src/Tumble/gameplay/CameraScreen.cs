using Tumble.Engine;

namespace Tumble;

/// <summary>Half the world camera's view: <see cref="Height"/> is its orthographic size.</summary>
public static class CameraScreen
{
    public static float height = 640;

    public static float Height
    {
        get => height;
        set => height = value;
    }

    public static float Width => Screen.Height == 0 ? height : height * Screen.Width / (float)Screen.Height;
}
