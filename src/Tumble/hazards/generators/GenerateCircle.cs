/*
 * Builds a ring of chords whose radius is the distance to Target, or 0 without one. Both colours
 * go through Build, which replaces the earlier holder, checks the settings and then walks round
 * the circle in steps of Radian. A chord is placed only where its end angle falls in the drawn
 * part of the dash period. The holder has the same name for either colour, and DeletLine finds it
 * by that name.
 */
using System.Numerics;
using Tumble.Engine;

namespace Tumble;

/// <summary>A ring of straight segments (solid or dashed, white or red) around this object, built at creation.</summary>
public sealed class GenerateCircle : Behaviour
{
    private const float TwoPi = 6.2831855f;
    /// <summary>More segments than any drawn ring needs: a smaller angle is a level fault, not a finer ring.</summary>
    public const int MaxSegments = 4096;

    public Transform? Target;
    public float Radian = 0.1f;
    public float LineStep = 360;
    public float emptyStep;
    public float startAngle;
    public bool bLineStep = true;
    public float curStep;
    public float _radius;
    public Template? lineTemplate;
    public GameObject? RedLineParent;
    public bool bGenerateRedLine;

    protected override void Start()
    {
        if (bGenerateRedLine) StartRed(); else StartWhite();
    }

    public void StartRed() => Build(ResourceData.Instance.redLine);

    public void StartWhite() => Build(ResourceData.Instance.Line);

    public void DeletLine()
    {
        var old = Util.Find(Transform, "RedLineParent");
        if (old is not null) DestroyImmediate(old.GameObject);
        RedLineParent = null;
    }

    private void Build(Template? template)
    {
        DeletLine();
        var holder = new GameObject("RedLineParent", Transform);
        holder.Transform.LocalPosition = Vector2.Zero;
        holder.Transform.LocalScale = Vector2.One;
        holder.Transform.LocalRotation = 0;
        RedLineParent = holder;
        lineTemplate = template;
        _radius = Target.IsAlive() ? Vector2.Distance(Transform.Position, Target!.Position) : 0;
        // A refused ring still leaves its new, empty holder in place.
        if (!CanDraw()) return;
        var centre = Transform.Position;
        var previous = centre + new Vector2(_radius, 0);
        // With Radian 0.1, i runs from 1 to 62 (angle 6.2); the chord after the loop closes the
        // remaining 0.083.
        for (int i = 1; i * Radian < TwoPi; i++)
        {
            float a = i * Radian;
            var current = centre + _radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (Drawn(a)) Segment(previous, current);
            // Moves on even when the chord was skipped, so a gap stays open instead of being
            // bridged by the next chord.
            previous = current;
        }
        if (Drawn(TwoPi)) Segment(previous, centre + new Vector2(_radius, 0));
        // Turned last, because the segments are placed at world positions and only then turn along
        // with their holder.
        holder.Transform.LocalRotation = startAngle;
    }

    private bool CanDraw()
    {
        string where = "GenerateCircle " + Transform.HierarchyPath + ": ";
        if (lineTemplate is null)
        {
            Log.Error(where + "no segment template in the shared resources");
            return false;
        }
        // The negated test also refuses NaN, and 0.001 is refused because it would need about 6283
        // segments.
        if (!(Radian > 0) || TwoPi / Radian > MaxSegments)
        {
            Log.Error(where + "segment angle " + Radian + " is not a positive angle of at most " + MaxSegments + " segments; no ring built");
            return false;
        }
        if (!(LineStep + emptyStep > 0) || float.IsInfinity(LineStep + emptyStep))
        {
            Log.Error(where + "dash period " + LineStep + " + " + emptyStep + " is not positive; no ring built");
            return false;
        }
        return true;
    }

    /// <summary>
    /// Lengths are in radians: with LineStep 1 and emptyStep 0.5, angle 1.2 is a gap and 1.6 wraps
    /// to 0.1 and is drawn. The default 360 exceeds a whole turn, so the ring is solid.
    /// </summary>
    private bool Drawn(float a) => LineStep >= a % (LineStep + emptyStep);

    private void Segment(Vector2 p, Vector2 q) => RingSegment.Place(lineTemplate!, RedLineParent!.Transform, p, q, Transform.Position);
}
