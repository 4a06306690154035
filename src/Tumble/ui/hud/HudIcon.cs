/*
 * Draws a pictogram out of a few filled shapes each time the widget is populated. OnPopulate takes
 * the shorter side of the rectangle as its unit, and the switch places every part as a fraction of
 * that unit from the centre, with y pointing up. Rounded rectangles go straight to UIDraw;
 * triangles, discs, strokes, rings and stars go through Pen, which maps local points to the screen
 * and adds them to the draw list in one colour. Parts are made to overlap slightly so that no
 * seams show, so moving one usually means checking its neighbours.
 */
using System.Numerics;
using Tumble.Engine;
using Tumble.Engine.UI;

namespace Tumble;

/// <summary>The pictograms of the windows, drawn as vector shapes so they stay sharp at any screen size.</summary>
public enum HudIconShape
{
    Pause,
    Heart,
    Stopwatch,
    Skip,
    Star,
    Play,
    Ring,
    Tap,
    Lock,
    Crown,
    Back,
    Gear,
    Trophy,
    Speaker,
    Chart,
}

/// <summary>
/// A widget that draws one pictogram inside its rectangle (fitted to the shorter side, centred). Line widths
/// are a fraction of that side, so an icon scaled by an animation keeps its proportions.
/// </summary>
public sealed class HudIcon : Graphic
{
    public HudIconShape shape = HudIconShape.Star;
    /// <summary>Stroke width as a fraction of the icon's size, for the outlined shapes.</summary>
    public float stroke = 0.1f;

    /// <summary>
    /// Icons are decoration and should not catch pointer hits meant for the control they sit on.
    /// </summary>
    public HudIcon() => raycastTarget = false;

    protected override void OnPopulate(DrawList list, Matrix3x2 toScreen, RectF rect, Color color)
    {
        float s = MathF.Min(rect.Width, rect.Height);
        if (s <= 0) return;
        var c = rect.Center;
        var pen = new Pen(list, toScreen, color);
        float w = s * stroke;
        // There is no default case, so a value without a case here leaves the widget blank.
        switch (shape)
        {
            case HudIconShape.Pause:
                // The bars cover −0.3 to −0.1 and 0.1 to 0.3 of the side, so the gap is as wide as
                // a bar.
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.3f, c.Y - s * 0.36f, s * 0.2f, s * 0.72f), s * 0.06f, color);
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X + s * 0.1f, c.Y - s * 0.36f, s * 0.2f, s * 0.72f), s * 0.06f, color);
                break;
            case HudIconShape.Heart:
                pen.Disc(c + new Vector2(-s * 0.2f, s * 0.1f), s * 0.22f);
                pen.Disc(c + new Vector2(s * 0.2f, s * 0.1f), s * 0.22f);
                // The discs cross at x = 0 down to y ≈ 0.008 s, and the triangle's top edge at
                // 0.01 s lies just above that, so no hole remains. Its upper corners are about
                // 0.22 s from the disc centres, practically on the rims, so the sides continue the
                // curves.
                pen.Triangle(c + new Vector2(-s * 0.405f, s * 0.01f), c + new Vector2(s * 0.405f, s * 0.01f), c + new Vector2(0, -s * 0.42f));
                break;
            case HudIconShape.Stopwatch:
                // Set 0.05 s low to leave room for the button on top. The ring's upper edge is at
                // 0.31 s plus half the stroke and the button starts at 0.34 s, so they touch only
                // with a stroke of 0.06 or more.
                pen.Ring(c + new Vector2(0, -s * 0.05f), s * 0.36f, w);
                pen.Segment(c + new Vector2(0, -s * 0.05f), c + new Vector2(0, s * 0.2f), w);
                pen.Segment(c + new Vector2(0, -s * 0.05f), c + new Vector2(s * 0.16f, -s * 0.12f), w);
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.1f, c.Y + s * 0.34f, s * 0.2f, s * 0.1f), s * 0.03f, color);
                break;
            case HudIconShape.Skip:
                pen.Triangle(c + new Vector2(-s * 0.4f, s * 0.3f), c + new Vector2(-s * 0.4f, -s * 0.3f), c + new Vector2(-s * 0.04f, 0));
                // Starts 0.02 s before the first triangle's tip, and its own tip ends where the
                // bar begins.
                pen.Triangle(c + new Vector2(-s * 0.06f, s * 0.3f), c + new Vector2(-s * 0.06f, -s * 0.3f), c + new Vector2(s * 0.3f, 0));
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X + s * 0.3f, c.Y - s * 0.3f, s * 0.1f, s * 0.6f), s * 0.03f, color);
                break;
            case HudIconShape.Star:
                pen.Star(c, s * 0.48f, s * 0.2f);
                break;
            case HudIconShape.Play:
                pen.Triangle(c + new Vector2(-s * 0.25f, s * 0.32f), c + new Vector2(-s * 0.25f, -s * 0.32f), c + new Vector2(s * 0.33f, 0));
                break;
            case HudIconShape.Ring:
                // Half the line width is taken off, so the outer edge lies exactly on half the
                // side: s = 40 and w = 4 give radius 18 and outer edge 20.
                pen.Ring(c, s * 0.5f - w / 2, w);
                break;
            case HudIconShape.Tap:
                pen.Disc(c, s * 0.14f);
                // The rings get thinner outwards, 0.06 s and 0.035 s at the default stroke.
                pen.Ring(c, s * 0.32f, w * 0.6f);
                pen.Ring(c, s * 0.47f, w * 0.35f);
                break;
            case HudIconShape.Lock:
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.32f, c.Y - s * 0.42f, s * 0.64f, s * 0.48f), s * 0.08f, color);
                // The legs start inside the body, whose top is at 0.06 s, and end at 0.18 s, where
                // the half circle of the same radius, 0.2 s, takes over.
                pen.Segment(c + new Vector2(-s * 0.2f, 0), c + new Vector2(-s * 0.2f, s * 0.18f), w * 1.2f);
                pen.Segment(c + new Vector2(s * 0.2f, 0), c + new Vector2(s * 0.2f, s * 0.18f), w * 1.2f);
                pen.Arc(c + new Vector2(0, s * 0.18f), s * 0.2f, w * 1.2f, 0, MathF.PI);
                break;
            case HudIconShape.Crown:
                pen.Triangle(c + new Vector2(-s * 0.42f, -s * 0.2f), c + new Vector2(-s * 0.42f, s * 0.3f), c + new Vector2(-s * 0.1f, -s * 0.2f));
                pen.Triangle(c + new Vector2(-s * 0.2f, -s * 0.2f), c + new Vector2(0, s * 0.4f), c + new Vector2(s * 0.2f, -s * 0.2f));
                pen.Triangle(c + new Vector2(s * 0.1f, -s * 0.2f), c + new Vector2(s * 0.42f, s * 0.3f), c + new Vector2(s * 0.42f, -s * 0.2f));
                // The band reaches up to −0.18 s and so covers the spikes' base line at −0.2 s.
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.42f, c.Y - s * 0.38f, s * 0.84f, s * 0.2f), s * 0.04f, color);
                break;
            case HudIconShape.Back:
                // Both strokes end in the same point; their square ends overlap there and close
                // the corner.
                pen.Segment(c + new Vector2(s * 0.12f, s * 0.3f), c + new Vector2(-s * 0.18f, 0), w * 1.4f);
                pen.Segment(c + new Vector2(-s * 0.18f, 0), c + new Vector2(s * 0.12f, -s * 0.3f), w * 1.4f);
                break;
            case HudIconShape.Gear:
                pen.Ring(c, s * 0.26f, w * 1.3f);
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.Tau / 8;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    // Eight teeth, 45° apart. They begin at 0.3 s, inside the ring's outer edge of
                    // 0.325 s at the default stroke, so they stay attached.
                    pen.Segment(c + d * s * 0.3f, c + d * s * 0.44f, w * 1.4f);
                }
                break;
            case HudIconShape.Trophy:
                // From π to 2π is the lower half of the circle, which forms the bowl; the
                // rectangle below closes its top.
                pen.Arc(c + new Vector2(0, s * 0.2f), s * 0.26f, w * 2.2f, MathF.PI, MathF.Tau);
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.3f, c.Y + s * 0.14f, s * 0.6f, s * 0.22f), s * 0.04f, color);
                // The foot's top is at −0.3 s, below the stem's end point. Only the square end,
                // 0.06 s at the default stroke, carries the stem into it, so a much thinner stroke
                // would separate them.
                pen.Segment(c + new Vector2(0, -s * 0.1f), c + new Vector2(0, -s * 0.28f), w * 1.2f);
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.22f, c.Y - s * 0.42f, s * 0.44f, s * 0.12f), s * 0.03f, color);
                break;
            case HudIconShape.Speaker:
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.4f, c.Y - s * 0.14f, s * 0.2f, s * 0.28f), s * 0.03f, color);
                // This triangle and the next are the two halves of the cone, split along a
                // diagonal; the cone starts 0.02 s inside the box.
                pen.Triangle(c + new Vector2(-s * 0.22f, s * 0.14f), c + new Vector2(-s * 0.22f, -s * 0.14f), c + new Vector2(s * 0.05f, s * 0.36f));
                pen.Triangle(c + new Vector2(-s * 0.22f, -s * 0.14f), c + new Vector2(s * 0.05f, -s * 0.36f), c + new Vector2(s * 0.05f, s * 0.36f));
                // Both sound waves span 60° up and down around the middle of the cone's wide end.
                pen.Arc(c + new Vector2(s * 0.05f, 0), s * 0.2f, w, -MathF.PI / 3, MathF.PI / 3);
                pen.Arc(c + new Vector2(s * 0.05f, 0), s * 0.34f, w, -MathF.PI / 3, MathF.PI / 3);
                break;
            case HudIconShape.Chart:
                // Three bars on a base line, a rising line over them: the statistics.
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.42f, c.Y - s * 0.42f, s * 0.84f, s * 0.07f), s * 0.02f, color);
                // The bars share a foot at −0.32 s, slightly above the base line, and grow by
                // height only: 0.26, 0.42 and 0.6 s.
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.34f, c.Y - s * 0.32f, s * 0.16f, s * 0.26f), s * 0.03f, color);
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X - s * 0.08f, c.Y - s * 0.32f, s * 0.16f, s * 0.42f), s * 0.03f, color);
                UIDraw.FillRoundedRect(list, toScreen, new RectF(c.X + s * 0.18f, c.Y - s * 0.32f, s * 0.16f, s * 0.6f), s * 0.03f, color);
                pen.Segment(c + new Vector2(-s * 0.4f, s * 0.06f), c + new Vector2(-s * 0.02f, s * 0.28f), w * 0.8f);
                pen.Segment(c + new Vector2(-s * 0.02f, s * 0.28f), c + new Vector2(s * 0.4f, s * 0.42f), w * 0.8f);
                break;
        }
    }

    /// <summary>Fills shapes given in the widget's local space, mapped to the screen.</summary>
    private readonly ref struct Pen(DrawList list, Matrix3x2 toScreen, Color color)
    {
        /// <summary>
        /// Steps of 9° each; Ring's stack buffer grows with this number, at six vertices per step.
        /// </summary>
        private const int RingSegments = 40;
        private readonly DrawList _list = list;
        private readonly Matrix3x2 _m = toScreen;
        private readonly Color _c = color;

        private Vector2 P(Vector2 local) => Vector2.Transform(local, _m);

        public void Triangle(Vector2 a, Vector2 b, Vector2 c)
        {
            Span<ColoredVertex> v = [new(P(a), _c), new(P(b), _c), new(P(c), _c)];
            _list.Triangles(v);
        }

        /// <summary>
        /// Only the centre is transformed; the radius is scaled by the vertical scale alone. Under
        /// uneven scaling a disc therefore stays round, while Ring and Arc map every point and are
        /// stretched.
        /// </summary>
        public void Disc(Vector2 centre, float radius) => _list.Circle(P(centre), radius * UIDraw.VerticalScale(_m), _c, 32);

        /// <summary>
        /// A stroke as a rectangle that runs half its width past both ends, so strokes sharing an
        /// end point overlap. From (0, 0) to (10, 0) with width 4 the corners are (−2, 2), (12, 2),
        /// (12, −2) and (−2, −2).
        /// </summary>
        public void Segment(Vector2 a, Vector2 b, float width)
        {
            var d = b - a;
            // Normalizing a zero vector gives NaN, which would end up in the vertices.
            if (d == Vector2.Zero) return;
            var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
            var cap = Vector2.Normalize(d) * (width / 2);
            Quad(a - cap + n, b + cap + n, b + cap - n, a - cap - n);
        }

        /// <summary>Part of a ring from angle <paramref name="from"/> to <paramref name="to"/> (radians, counter-clockwise).</summary>
        public void Arc(Vector2 centre, float radius, float width, float from, float to)
        {
            const int segments = 16;
            // A line wider than twice the radius would make the inner radius negative; at 0 the
            // arc becomes a filled sector. The ends are cut along the radius, without the
            // extension Segment adds.
            float inner = MathF.Max(0, radius - width / 2), outer = radius + width / 2;
            for (int i = 0; i < segments; i++)
            {
                // One step's end angle is computed like the next one's start, so neighbouring
                // quads share an edge. A half circle is cut into steps of 11.25°.
                float a0 = from + (to - from) * i / segments, a1 = from + (to - from) * (i + 1) / segments;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                Quad(centre + d0 * inner, centre + d0 * outer, centre + d1 * outer, centre + d1 * inner);
            }
        }

        public void Ring(Vector2 centre, float radius, float width)
        {
            float inner = MathF.Max(0, radius - width / 2), outer = radius + width / 2;
            // Two triangles per step, 40 × 6 = 240 vertices, gathered on the stack and handed over
            // in one call, where Arc makes one call per quad.
            Span<ColoredVertex> v = stackalloc ColoredVertex[RingSegments * 6];
            for (int i = 0; i < RingSegments; i++)
            {
                float a0 = i * MathF.Tau / RingSegments, a1 = (i + 1) * MathF.Tau / RingSegments;
                var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
                var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
                var p0 = P(centre + d0 * inner);
                var p1 = P(centre + d0 * outer);
                var p2 = P(centre + d1 * outer);
                var p3 = P(centre + d1 * inner);
                v[i * 6] = new(p0, _c); v[i * 6 + 1] = new(p1, _c); v[i * 6 + 2] = new(p2, _c);
                v[i * 6 + 3] = new(p0, _c); v[i * 6 + 4] = new(p2, _c); v[i * 6 + 5] = new(p3, _c);
            }
            _list.Triangles(v);
        }

        public void Star(Vector2 centre, float outer, float inner)
        {
            // A fan of ten triangles around the centre, one per half point.
            Span<ColoredVertex> v = stackalloc ColoredVertex[10 * 3];
            var mid = P(centre);
            for (int i = 0; i < 10; i++)
            {
                // Starts straight up and turns by 36° a step while the radius alternates: step 0
                // runs from the outer point at 90° to the inner one at 126°, step 1 on to the
                // outer one at 162°. Step 9 ends back at the top.
                float a0 = MathF.PI / 2 + i * MathF.PI / 5, a1 = MathF.PI / 2 + (i + 1) * MathF.PI / 5;
                float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
                v[i * 3] = new(mid, _c);
                v[i * 3 + 1] = new(P(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0), _c);
                v[i * 3 + 2] = new(P(centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1), _c);
            }
            _list.Triangles(v);
        }

        /// <summary>
        /// Corners must follow the outline in order, either way round, because the split runs along
        /// a to c; a crossed order would draw a bow tie.
        /// </summary>
        private void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
        {
            Span<ColoredVertex> v = [new(P(a), _c), new(P(b), _c), new(P(c), _c), new(P(a), _c), new(P(c), _c), new(P(d), _c)];
            _list.Triangles(v);
        }
    }
}
