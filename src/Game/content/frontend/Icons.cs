/*
 * Draws icons from signed distances: a shape function returns less than 0 inside, 0 on the edge
 * and more than 0 outside. Circle, Box and Segment are the building blocks; Min joins shapes, and
 * Max with a negated shape cuts that shape out. Paint calls the function once per pixel and turns
 * the distance into alpha. The icon properties paint on first read and then hand out the same
 * texture, so a change made to it reaches every user, whereas Gradient makes a new texture on each
 * call.
 */
namespace HazardRide.Game.Content.Frontend;

using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Ui;

/// <summary>
/// The front end's pictures, drawn in code from distance functions so they stay smooth at any
/// size: white shapes on transparent, tinted by the image that shows them. Each is made once.
/// Shapes are described in a square from −1 to 1 each way, y up.
/// </summary>
internal static class Icons
{
    private const int Side = 128;

    private static readonly Lazy<Texture2D> lockIcon = new(() => Paint("lock", Lock));
    private static readonly Lazy<Texture2D> gearIcon = new(() => Paint("gear", Gear));
    private static readonly Lazy<Texture2D> coinIcon = new(() => Paint("coin", Coin));
    private static readonly Lazy<Texture2D> clockIcon = new(() => Paint("clock", Clock));
    private static readonly Lazy<Texture2D> powerIcon = new(() => Paint("power", Power));
    private static readonly Lazy<Texture2D> bikeIcon = new(() => Paint("bike", Bike));

    public static Texture2D Padlock => lockIcon.Value;
    public static Texture2D Cog => gearIcon.Value;
    public static Texture2D Coins => coinIcon.Value;
    public static Texture2D Stopwatch => clockIcon.Value;
    public static Texture2D PowerButton => powerIcon.Value;
    public static Texture2D Bmx => bikeIcon.Value;

    /// <summary>A vertical gradient from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    public static Texture2D Gradient(Color top, Color bottom)
    {
        var t = new Texture2D(2, 256) { Name = "gradient" };
        for (int y = 0; y < t.Height; y++)
        {
            // Dividing by Height - 1 gives row 0 exactly the bottom colour and row 255 exactly the
            // top one.
            var c = Color.Lerp(bottom, top, y / (t.Height - 1f));
            for (int x = 0; x < t.Width; x++) t.SetPixel(x, y, c);
        }
        return t;
    }

    // ---- the shapes ----

    private static float Lock(Vector2 p)
    {
        float body = Box(p, new Vector2(0f, -0.32f), new Vector2(0.62f, 0.46f), 0.14f);
        var s = p - new Vector2(0f, 0.22f);
        // A ring from radius 0.26 to 0.46, with -s.y cutting away the half below its centre.
        float arch = MathF.Max(MathF.Abs(s.magnitude - 0.36f) - 0.1f, -s.y);
        // The legs carry the arch down to -0.1, past the body's top edge at 0.14, so no gap shows.
        float legs = MathF.Min(Segment(p, new Vector2(-0.36f, 0.22f), new Vector2(-0.36f, -0.1f), 0.1f),
                               Segment(p, new Vector2(0.36f, 0.22f), new Vector2(0.36f, -0.1f), 0.1f));
        float keyhole = MathF.Min(Circle(p, new Vector2(0f, -0.24f), 0.12f), Box(p, new Vector2(0f, -0.44f), new Vector2(0.05f, 0.16f), 0f));
        // The keyhole is cut last, after the parts are joined, or the body would fill it again.
        return MathF.Max(MathF.Min(body, MathF.Min(arch, legs)), -keyhole);
    }

    private static float Gear(Vector2 p)
    {
        const int teeth = 8;
        float step = MathF.Tau / teeth;
        float a = MathF.Atan2(p.y, p.x);
        // Rounds the angle to the closest of eight directions, so a single box serves for all
        // teeth. A point at 50 degrees belongs to the tooth at 45 and is turned back to 5 degrees
        // off +x.
        float nearest = MathF.Round(a / step) * step;
        float c = MathF.Cos(-nearest), s = MathF.Sin(-nearest);
        var q = new Vector2(p.x * c - p.y * s, p.x * s + p.y * c);   // the nearest tooth turned onto +x
        float tooth = Box(q, new Vector2(0.74f, 0f), new Vector2(0.2f, 0.15f), 0.05f);
        float wheel = MathF.Min(Circle(p, Vector2.zero, 0.62f), tooth);
        return MathF.Max(wheel, -Circle(p, Vector2.zero, 0.26f));
    }

    /// <summary>
    /// Cuts a groove from radius 0.57 to 0.71 out of the disc, leaving a solid middle and a rim.
    /// </summary>
    private static float Coin(Vector2 p) =>
        MathF.Max(Circle(p, Vector2.zero, 0.9f), -(MathF.Abs(p.magnitude - 0.64f) - 0.07f));

    private static float Clock(Vector2 p)
    {
        float rim = MathF.Abs(p.magnitude - 0.74f) - 0.12f;
        float hands = MathF.Min(Segment(p, Vector2.zero, new Vector2(0f, 0.48f), 0.1f), Segment(p, Vector2.zero, new Vector2(0.34f, 0f), 0.1f));
        float button = Box(p, new Vector2(0f, 0.95f), new Vector2(0.14f, 0.08f), 0.03f);
        return MathF.Min(MathF.Min(rim, hands), button);
    }

    private static float Power(Vector2 p)
    {
        float ring = MathF.Abs(p.magnitude - 0.62f) - 0.11f;
        // A gap in the ring at the top, where the bar stands.
        float angleFromTop = MathF.Abs(MathF.Atan2(p.x, p.y));
        // Above 0 within 0.55 radians of the top on either side, where Max then removes the ring.
        // The factor 0.8 below does not move the cut; it only brings the angle nearer to a
        // distance for the soft edge.
        float gap = 0.55f - angleFromTop;
        float bar = Segment(p, new Vector2(0f, 0.05f), new Vector2(0f, 0.8f), 0.11f);
        return MathF.Min(MathF.Max(ring, gap * 0.8f), bar);
    }

    private static float Bike(Vector2 p)
    {
        var rear = new Vector2(-0.56f, -0.3f);
        var front = new Vector2(0.56f, -0.3f);
        var crank = new Vector2(-0.06f, -0.32f);
        var seat = new Vector2(-0.26f, 0.14f);
        var head = new Vector2(0.34f, 0.18f);
        float wheels = MathF.Min(MathF.Abs((p - rear).magnitude - 0.34f) - 0.06f, MathF.Abs((p - front).magnitude - 0.34f) - 0.06f);
        const float tube = 0.055f;
        // Tubes share their end points and have round ends, so the joints close without extra
        // shapes.
        float frame = Segment(p, rear, crank, tube);
        frame = MathF.Min(frame, Segment(p, rear, seat, tube));
        frame = MathF.Min(frame, Segment(p, crank, seat, tube));
        frame = MathF.Min(frame, Segment(p, crank, head, tube));
        frame = MathF.Min(frame, Segment(p, seat, head, tube));
        frame = MathF.Min(frame, Segment(p, head, front, tube));
        frame = MathF.Min(frame, Segment(p, head, new Vector2(0.28f, 0.4f), tube));
        frame = MathF.Min(frame, Segment(p, new Vector2(0.18f, 0.42f), new Vector2(0.4f, 0.38f), tube));
        frame = MathF.Min(frame, Segment(p, new Vector2(-0.38f, 0.2f), new Vector2(-0.14f, 0.2f), 0.07f));
        return MathF.Min(wheels, frame);
    }


    // ---- painting ----

    private static Texture2D Paint(string name, Func<Vector2, float> shape)
    {
        var t = new Texture2D(Side, Side) { Name = name };
        float pixel = 2f / Side;
        for (int y = 0; y < Side; y++)
            for (int x = 0; x < Side; x++)
            {
                // Samples at the pixel's centre, so the picture is symmetric: columns 0 and 127
                // fall at about -0.992 and 0.992.
                var p = new Vector2((x + 0.5f) * pixel - 1f, (y + 0.5f) * pixel - 1f);
                // Fades over one pixel: half a pixel inside gives 1, the edge 0.5, half a pixel
                // outside 0. This needs shapes that return near-true distances at their edges;
                // steeper values would give jagged ones.
                float coverage = Maths.Clamp01(0.5f - shape(p) / pixel);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, coverage));
            }
        return t;
    }

    private static float Circle(Vector2 p, Vector2 centre, float radius) => (p - centre).magnitude - radius;

    private static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        // The half size includes the rounding, so a larger radius does not grow the box. With half
        // 0.62 and radius 0.14 the straight part ends at 0.48; the radius must not exceed the
        // smaller half size.
        var q = new Vector2(MathF.Abs(p.x - centre.x) - half.x + radius, MathF.Abs(p.y - centre.y) - half.y + radius);
        var outside = new Vector2(MathF.Max(q.x, 0f), MathF.Max(q.y, 0f));
        return outside.magnitude + MathF.Min(MathF.Max(q.x, q.y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        // Clamping holds the nearest point between the ends, which rounds them off. The points a
        // and b must differ, or this divides 0 by 0.
        float t = Maths.Clamp01(Vector2.Dot(p - a, ab) / Vector2.Dot(ab, ab));
        return (p - (a + ab * t)).magnitude - halfWidth;
    }
}
