/*
 * Turns two opposite corners of a level into the limits that FollowPlayer clamps the camera
 * position to. Init computes them once from the current CameraScreen size, so that size must be
 * set first.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>The camera area of a level larger than the screen, from its corner points.</summary>
public sealed class CamerOutLine : Behaviour
{
    public List<Transform> OutPoints = new();
    public float minX, minY, maxX, maxY;
    public Vector2 center;
    public float width, height;

    public float MinX => minX;
    public float MinY => minY;
    public float MaxX => maxX;
    public float MaxY => maxY;
    public Vector2 Center => center;
    public float Width => width;
    public float Height => height;

    public void Init()
    {
        if (OutPoints.Count < 4) return;
        // Point 3 acts as the lower-left corner and point 1 as the upper-right; swapped, the
        // minimums would exceed the maximums.
        var a = OutPoints[3].Position;
        var b = OutPoints[1].Position;
        minX = a.X + 0.5f * CameraScreen.Width;
        minY = a.Y + 0.5f * CameraScreen.Height;
        maxX = b.X - 0.5f * CameraScreen.Width;
        maxY = b.Y - 0.5f * CameraScreen.Height;
        center = new Vector2((a.X + b.X) / 2, (a.Y + b.Y) / 2);
        width = MathF.Abs(a.X - b.X);
        height = MathF.Abs(a.Y - b.Y);
    }
}
