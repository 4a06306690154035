using System.Numerics;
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

/// <summary>The dead zone around the camera; only <see cref="Up"/> and <see cref="right"/> are used, symmetrically.</summary>
public sealed class CameraRect
{
    public float Up = 50;
    public float Donw = -50;
    public float Left = -50;
    public float right = 50;
}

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
        if (!startWorld || !Player.IsAlive()) return;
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

/// <summary>Sinks its children smoothly whenever the avatar climbs above <see cref="PlayerUp"/>.</summary>
public sealed class PlayerKeepCenter : Box2DEntity
{
    public Vector2 OrgionPos;
    public float PlayerUp = 350;
    public float SmoothTime = 1.5f;
    public Transform? Player;
    public MainPlayer? mainPlayer;

    protected override void Awake()
    {
        base.Awake();
        OrgionPos = Transform.Position;
    }

    public bool StartWorlk
    {
        get => false;
        set
        {
            mainPlayer = Game.Player;
            Player = mainPlayer.IsAlive() ? mainPlayer!.Transform : null;
        }
    }

    protected override void Update()
    {
        if (!Player.IsAlive() || Player!.Position.Y <= PlayerUp) return;
        float v = 0;
        Smoothing.SmoothDamp(Player.Position.Y, PlayerUp, ref v, SmoothTime, Time.DeltaTime);
        Transform.Position += new Vector2(0, v);
    }

    public override void Reset() => Transform.Position = OrgionPos;
}
