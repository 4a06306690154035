/*
 * Draws the avatar from a state name and the time spent in it. Play sets the name and restarts the
 * clock, Update advances the clock, and Draw derives the squash and stretch from both, so no
 * animation has to be stopped. The tint's alpha scales every layer, which lets a blink fade halo
 * and body together.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>
/// The avatar's look on its "Icon" child: a bright rounded diamond with a halo that stretches along a jump and
/// squashes on landing. It is the avatar's animation state machine and blinks through its tint.
/// </summary>
public sealed class AvatarLook : Renderer, IAvatarLook, ITinted
{
    public float radius = 30;
    private Color _tint = Color.White;
    private string _state = "";
    private float _stateTime;

    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    public string State => _state;

    /// <summary>Back to a new avatar's look: no state, no tint, unturned.</summary>
    internal void ResetAsNew()
    {
        _tint = Color.White;
        _state = "";
        _stateTime = 0;
        Transform.LocalRotation = 0;
    }

    public void Play(string state)
    {
        _state = state;
        // Playing the current state again also restarts its stretch from full strength.
        _stateTime = 0;
    }

    protected override void Update() => _stateTime += Time.DeltaTime;

    protected override void Draw(DrawList list)
    {
        var p = Transform.Position;
        float sx = 1, sy = 1;
        if (_state == AvatarStates.Jump)
        {
            // k falls from 1 to 0 in 1/6 s; at the start the body is 1.35 long and 0.75 wide, then
            // eases back to 1.
            float k = MathF.Max(0, 1 - _stateTime * 6);
            sx = 1 + 0.35f * k;
            sy = 1 - 0.25f * k;
        }
        else if (_state == AvatarStates.SpringBack)
        {
            float k = MathF.Max(0, 1 - _stateTime * 5);
            // Opens at 0.7 by 1.3, and the cosine swings it past its rest shape while k fades to 0
            // at 0.2 s.
            sx = 1 - 0.3f * k * MathF.Cos(_stateTime * 25);
            sy = 1 + 0.3f * k * MathF.Cos(_stateTime * 25);
        }
        float rot = Transform.Rotation * MathF.PI / 180f;
        var ax = new Vector2(MathF.Cos(rot), MathF.Sin(rot));
        var ay = new Vector2(-ax.Y, ax.X);
        var glow = Palette.Map(Palette.AvatarGlow).WithAlpha(_tint.A);
        if (!GameArt.Glow(list, p, radius * 3f, glow.WithAlpha(0.75f * _tint.A)))
        {
            list.Circle(p, radius * 2.4f, glow.WithAlpha(0.12f * _tint.A), blend: BlendMode.Additive);
            list.Circle(p, radius * 1.5f, glow.WithAlpha(0.3f * _tint.A), blend: BlendMode.Additive);
        }
        // Map recognises only standard colours, so it has to run before the tint is multiplied in.
        var core = (Palette.Map(Palette.Avatar) * _tint).WithAlpha(_tint.A);
        Span<ColoredVertex> v = stackalloc ColoredVertex[6];
        var right = p + ax * radius * sx;
        var left = p - ax * radius * sx;
        var up = p + ay * radius * sy;
        var down = p - ay * radius * sy;
        v[0] = new(right, core); v[1] = new(up, core); v[2] = new(left, core);
        v[3] = new(left, core); v[4] = new(down, core); v[5] = new(right, core);
        list.Triangles(v);
        list.Circle(p, radius * 0.35f, glow.WithAlpha(_tint.A));
    }
}
