/*
 * Builds one scene of static boxes, kinematic movers and a fast avatar in two forms, in engine
 * units for Layer and at a hundredth of that size for Raw, and times 100 steps of either. Each
 * benchmark has its own setup, which fills its scene and runs 200 steps before timing starts.
 * Layer1 and Raw1 mirror each other: they advance the shared step counter, reverse the movers when
 * due, relaunch the avatar if needed, and then step the world. A size, speed or limit changed on
 * one side needs its counterpart on the other, or the ratio stops showing the layer's cost.
 */
using BenchmarkDotNet.Attributes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Tumble.Engine;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Benchmarks.Physics;

/// <summary>
/// One physics step of a level-sized scene — a fast avatar-like body, 500 static pieces (one in five a trigger)
/// and 200 kinematic movers — through the engine's physics layer, against the same bodies in a bare solver world
/// driven the same way (the baseline). The difference is what the layer costs: transform sync both ways, the
/// trigger sweep, and queued event delivery. One operation is one 0.02 s step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmarks
{
    /// <summary>
    /// Also passed as OperationsPerInvoke, so time and bytes are reported per step, not per hundred
    /// steps.
    /// </summary>
    private const int Steps = 100;
    private const float Dt = 0.02f;
    private const float Jump = 8000f;
    private const int Columns = 25, Rows = 20, Movers = 200;
    private const float Spacing = 300f;
    /// <summary>
    /// 75 steps of 0.02 s are 1.5 s, in which a mover at speed 200 covers 300 units, one grid
    /// spacing, before it turns back.
    /// </summary>
    private const int ReverseEvery = 75;

    private PhysicsWorld _layer = null!;
    private Rigidbody _avatar = null!;
    private readonly List<Rigidbody> _movers = new();
    private AWorld _raw = null!;
    private Body _rawAvatar = null!;
    private readonly List<Body> _rawMovers = new();
    private int _step;
    private float _launchAngle;

    /// <summary>
    /// Remainder and integer quotient give column and row: piece 0 lies at (-3750, -3000) and piece
    /// 499 at (3450, 2700), inside the limits at which the avatar is relaunched.
    /// </summary>
    private static Vector2 PiecePosition(int i) => new((i % Columns - Columns / 2f) * Spacing, (i / Columns - Rows / 2f) * Spacing);
    /// <summary>
    /// With solid pieces and movers the avatar strikes them and the solver itself allocates a little per
    /// continuous impact; with everything a trigger it strikes nothing, and any allocation left would be the
    /// layer's own (sync, sweep, event delivery all still run).
    /// </summary>
    [Params(true, false)]
    public bool Impacts { get; set; }

    /// <summary>
    /// With Impacts on, pieces 0, 5, 10 and so on are triggers; with it off, every piece is one,
    /// and size and rotation follow.
    /// </summary>
    private bool IsStar(int i) => !Impacts || i % 5 == 0;
    private Vector2 PieceSize(int i) => IsStar(i) ? new Vector2(40, 40) : new Vector2(200, 16);
    /// <summary>
    /// Degrees, spread by the remainder: piece 13 gives 221 % 180 = 41. Raw converts the result to
    /// radians.
    /// </summary>
    private float PieceRotation(int i) => IsStar(i) ? 0 : i * 17 % 180;
    /// <summary>
    /// Integer division picks pieces 1, 3, 6 and so on up to 498, and the half-spacing offset puts
    /// each mover in the gap between grid points.
    /// </summary>
    private static Vector2 MoverPosition(int i) => PiecePosition(i * 5 / 2 + 1) + new Vector2(Spacing / 2, Spacing / 2);
    private static Vector2 MoverVelocity(int i) => new(MathF.Cos(i * 0.7f) * 200, MathF.Sin(i * 0.7f) * 200);

    [GlobalSetup(Target = nameof(Layer))]
    public void SetupLayer()
    {
        Tumble.Engine.World.CreateNew();
        _layer = PhysicsWorld.Current;
        for (int i = 0; i < Columns * Rows; i++)
        {
            var piece = new GameObject("Piece" + i);
            piece.Transform.Position = PiecePosition(i);
            piece.Transform.Rotation = PieceRotation(i);
            var box = piece.AddComponent<BoxCollider>();
            box.Size = PieceSize(i);
            box.IsTrigger = IsStar(i);
        }
        for (int i = 0; i < Movers; i++)
        {
            var go = new GameObject("Mover" + i);
            go.Transform.Position = MoverPosition(i);
            var rb = go.AddComponent<Rigidbody>();
            rb.BodyType = RigidbodyType.Kinematic;
            var moverBox = go.AddComponent<BoxCollider>();
            moverBox.Size = new Vector2(60, 60);
            moverBox.IsTrigger = !Impacts;
            rb.Velocity = MoverVelocity(i);
            _movers.Add(rb);
        }
        var avatar = new GameObject("Avatar");
        _avatar = avatar.AddComponent<Rigidbody>();
        _avatar.FixedRotation = true;
        // At 8000 units a second the avatar moves 160 units per step. Its 100-unit box could then
        // skip a 16-unit bar altogether if only the end positions were tested.
        _avatar.ContinuousCollision = true;
        avatar.AddComponent<BoxCollider>().Size = new Vector2(100, 100);
        avatar.AddComponent<CountingHandler>();
        // The avatar starts at rest, so the first of these steps launches it; the reversals at
        // steps 75 and 150 are also past before timing begins.
        for (int i = 0; i < 200; i++) Layer1();
    }

    [GlobalSetup(Target = nameof(Raw))]
    public void SetupRaw()
    {
        _raw = new AWorld(new AVector2(0, -9.81f));
        // Returning true keeps the contact enabled; false would let the avatar pass through solid
        // pieces.
        _raw.ContactManager.BeginContact = _ => { _rawEvents++; return true; };
        _raw.ContactManager.EndContact = _ => _rawEvents++;
        for (int i = 0; i < Columns * Rows; i++)
        {
            var p = PiecePosition(i) / 100;
            var s = PieceSize(i) / 100;
            var body = _raw.CreateBody(new AVector2(p.X, p.Y), PieceRotation(i) * MathF.PI / 180, BodyType.Static);
            // CreateRectangle takes half extents, so a 200 by 16 bar becomes 2 by 0.16 and is
            // passed as 1 and 0.08.
            var f = body.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(PolygonTools.CreateRectangle(s.X / 2, s.Y / 2), 1));
            f.IsSensor = IsStar(i);
        }
        for (int i = 0; i < Movers; i++)
        {
            var p = MoverPosition(i) / 100;
            var body = _raw.CreateBody(new AVector2(p.X, p.Y), 0, BodyType.Kinematic);
            body.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(PolygonTools.CreateRectangle(0.3f, 0.3f), 1)).IsSensor = !Impacts;
            var v = MoverVelocity(i) / 100;
            body.LinearVelocity = new AVector2(v.X, v.Y);
            body.SleepingAllowed = false;
            _rawMovers.Add(body);
        }
        _rawAvatar = _raw.CreateBody(AVector2.Zero, 0, BodyType.Dynamic);
        _rawAvatar.CreateFixture(new nkast.Aether.Physics2D.Collision.Shapes.PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1));
        _rawAvatar.FixedRotation = true;
        _rawAvatar.IsBullet = true;
        // Takes the only dynamic body out of the world's gravity, so between launches just impacts
        // change its velocity.
        _rawAvatar.IgnoreGravity = true;
        _rawAvatar.SleepingAllowed = false;
        for (int i = 0; i < 200; i++) Raw1();
    }

    /// <summary>
    /// Counts begun and ended contacts, warm-up included, as CountingHandler does for the layer.
    /// Raw returns it so that the benchmark has a result to consume.
    /// </summary>
    private int _rawEvents;

    [Benchmark(Baseline = true, OperationsPerInvoke = Steps)]
    public int Raw()
    {
        for (int i = 0; i < Steps; i++) Raw1();
        return _rawEvents;
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    public int Layer()
    {
        for (int i = 0; i < Steps; i++) Layer1();
        return _layer.TouchingPairs;
    }

    private void Raw1()
    {
        if (++_step % ReverseEvery == 0)
            foreach (var m in _rawMovers) m.LinearVelocity = -m.LinearVelocity;
        var v = _rawAvatar.LinearVelocity;
        var p = _rawAvatar.Position;
        // Relaunches when an impact has nearly stopped the avatar or it has left the grid. The
        // limits are those of Layer1 divided by 100, and the check precedes the step so that the
        // new velocity already acts in it.
        if (v.Length() < 1f || MathF.Abs(p.X) > 40 || MathF.Abs(p.Y) > 32)
        {
            _rawAvatar.SetTransform(AVector2.Zero, 0);
            var d = NextLaunch() / 100;
            _rawAvatar.LinearVelocity = new AVector2(d.X, d.Y);
        }
        _raw.Step(Dt);
    }

    private void Layer1()
    {
        if (++_step % ReverseEvery == 0)
            foreach (var m in _movers) m.Velocity = -m.Velocity;
        var v = _avatar.Velocity;
        var p = _avatar.Position;
        if (v.Length() < 100f || MathF.Abs(p.X) > 4000 || MathF.Abs(p.Y) > 3200)
        {
            _avatar.Transform.Position = Vector2.Zero;
            _avatar.Velocity = NextLaunch();
        }
        _layer.FixedStep(Dt);
    }

    private Vector2 NextLaunch()
    {
        // Launch directions go 37, 74, 111 degrees and so on. Both sides start from zero, so they
        // get the same sequence without a random source.
        _launchAngle += 37f * MathF.PI / 180;
        return new Vector2(MathF.Cos(_launchAngle), MathF.Sin(_launchAngle)) * Jump;
    }

    /// <summary>
    /// Gives the avatar a receiver for contact and trigger events, with so little work in it that
    /// the delivery itself dominates.
    /// </summary>
    private sealed class CountingHandler : Behaviour, IContactHandler, ITriggerHandler
    {
        public int Count;
        public void OnContactBegin(Contact contact) => Count++;
        public void OnContactEnd(Contact contact) => Count++;
        public void OnTriggerEnter(Collider other) => Count++;
        public void OnTriggerExit(Collider other) => Count++;
    }
}
