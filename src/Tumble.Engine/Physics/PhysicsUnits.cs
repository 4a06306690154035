using System.Runtime.CompilerServices;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tumble.Engine;

/// <summary>
/// Game code works in game units; the solver is tuned for objects of 0.1 to 10 metres, so everything crossing
/// into it is scaled by 100 game units to the metre. Nothing outside the physics folder sees metres.
/// </summary>
internal static class PhysicsUnits
{
    public const float UnitsPerMetre = 100f;
    public const float MetresPerUnit = 1f / UnitsPerMetre;
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static AVector2 ToMetres(Vector2 units) => new(units.X * MetresPerUnit, units.Y * MetresPerUnit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToUnits(AVector2 metres) => new(metres.X * UnitsPerMetre, metres.Y * UnitsPerMetre);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector2 ToNumerics(AVector2 v) => new(v.X, v.Y);
}
