using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// On the world camera: in levels larger than the screen it follows the avatar with a dead zone and a smooth
/// catch-up, never showing beyond the level's camera bounds; otherwise it rests at its home position.
/// </summary>
public sealed class FollowPlayer : Behaviour
{
    public static FollowPlayer? Current;

    public Vector2 OrgionPos;
    public CameraRect cameraRect = new();
    public float SmoothTime = 1.5f;
    public Transform? Player;
    public MainPlayer? mainPlayer;
    private bool startWorld;
    public Vector2 targetPosition;
    public Vector2 deltaPositionOrgion;
    public Vector2 deltaPosition;
    public Vector2 calcPosition;

    protected override void Awake()
    {
        Current = this;
        OrgionPos = Transform.Position;
        var cam = Game.HasInstance && Game.Instance.Camera_World.IsAlive() ? Game.Instance.Camera_World : GetComponent<Camera>();
        if (cam is not null) CameraScreen.Height = cam.orthographicSize;
        cameraRect.Up = 0.2f * CameraScreen.Height;
        cameraRect.Donw = -0.2f * CameraScreen.Height;
        cameraRect.Left = -0.333f * CameraScreen.Width;
        cameraRect.right = 0.333f * CameraScreen.Width;
    }

    public bool StartWorlk
    {
        get => startWorld;
        set
        {
            startWorld = value;
            mainPlayer = Game.Player;
            Player = mainPlayer.IsAlive() ? mainPlayer!.Transform : null;
            if (!value) Transform.Position = OrgionPos;
        }
    }

    protected override void Update() => Follow(Time.DeltaTime);

    /// <summary>One frame of following (public for tests of the dead zone).</summary>
    public void Follow(float dt)
    {
        // An avatar put away after a death is as gone as a destroyed one: the camera waits for the next.
        if (!startWorld || !Player.IsAlive() || Player!.GameObject.Retired) return;
        var o = Game.curLevel.IsAlive() ? Game.curLevel!.camerOutLine : null;
        var cam = Transform.Position;
        targetPosition = Player!.Position - cam;
        deltaPositionOrgion = Vector2.Zero;
        bool moved = false;
        if (MathF.Abs(targetPosition.X) > cameraRect.right)
        {
            deltaPositionOrgion.X = targetPosition.X > 0 ? targetPosition.X - cameraRect.right : targetPosition.X + cameraRect.right;
            moved = true;
        }
        if (MathF.Abs(targetPosition.Y) > cameraRect.Up)
            deltaPositionOrgion.Y = targetPosition.Y > 0 ? targetPosition.Y - cameraRect.Up : targetPosition.Y + cameraRect.Up;
        else if (!moved)
            return;
        deltaPosition = deltaPositionOrgion + cam;
        float minX = o?.MinX ?? 0, maxX = o?.MaxX ?? 0, minY = o?.MinY ?? 0, maxY = o?.MaxY ?? 0;
        deltaPosition.X = MathF.Max(MathF.Min(maxX, deltaPosition.X), minX);
        deltaPosition.Y = MathF.Max(MathF.Min(maxY, deltaPosition.Y), minY);
        calcPosition = cam;
        float v = 0;
        if (MathF.Abs(deltaPositionOrgion.X) > 1)
        {
            Smoothing.SmoothDamp(cam.X, deltaPosition.X, ref v, SmoothTime, dt);
            calcPosition.X += v;
        }
        if (MathF.Abs(deltaPositionOrgion.Y) > 1)
        {
            Smoothing.SmoothDamp(cam.Y, deltaPosition.Y, ref v, SmoothTime, dt);
            calcPosition.Y += v;
        }
        if (float.IsNaN(calcPosition.X) || float.IsNaN(calcPosition.Y)) return;
        Transform.Position = calcPosition;
    }
}
