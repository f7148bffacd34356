namespace HazardRide.Game.Content.Level;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// A level's track: the line its middle follows over flat ground, made of legs that each run
/// straight or turn at a steady rate, measured in metres along the line from the start gate
/// (s = 0). Before the start and after the last leg the line runs on straight, so run-ins and
/// run-outs need no legs of their own. Headings are degrees from +z towards +x, as yaw is.
/// Everything on a track is placed by its distance along the line and its offset to the
/// right of it.
/// </summary>
internal sealed class Track
{
    /// <summary>Half the width of the dirt between the fences' faces.</summary>
    public const float HalfWidth = 4f;

    /// <summary>
    /// Where the rideable track ends either side: the edge of the dirt, the inner face of the
    /// fences' solid part. It stands inside the drawn fence line (<see cref="FenceOffset"/>) by a
    /// bit more than the handlebar reaches past the frame, so bars and arms stop short of the rails.
    /// </summary>
    public const float EdgeOffset = HalfWidth + 0.3f;

    /// <summary>Where the fence posts and rails are drawn.</summary>
    public const float FenceOffset = HalfWidth + 0.6f;

    /// <summary>How far the fenced track reaches behind the start and past the end of the last leg.</summary>
    public const float RunIn = 20f, RunOut = 25f;

    /// <summary>Spacing of the stored samples along the line.</summary>
    public const float Step = 0.5f;

    /// <summary>One stretch of track: its length and how many degrees it turns over it (right positive; 0 runs straight).</summary>
    public readonly record struct Leg(float Length, float Turn = 0f)
    {
        public bool Straight => Turn == 0f;
        /// <summary>Radius of the turn (infinite when straight).</summary>
        public float Radius => Straight ? float.PositiveInfinity : Length / (MathF.Abs(Turn) * Maths.Deg2Rad);
    }

    /// <summary>A point of the line: where it is (on the ground) and which way it runs.</summary>
    public readonly record struct Pose(Vector3 Position, float Heading)
    {
        public Vector3 Forward => Direction(Heading);
        public Vector3 Right => Direction(Heading + 90f);
        public Quaternion Rotation => Quaternion.Euler(0f, Heading, 0f);
        /// <summary>The point <paramref name="offset"/> metres to the right of the line (left when negative), <paramref name="height"/> above it.</summary>
        public Vector3 Beside(float offset, float height = 0f) => Position + Right * offset + new Vector3(0f, height, 0f);
    }

    private readonly Leg[] legs;
    private readonly float[] legStarts;
    private readonly float[] xs, zs, headings;

    public Track(Vector3 start, float heading, params Leg[] legs)
    {
        if (legs.Length == 0) throw new ArgumentException("a track needs at least one leg", nameof(legs));
        foreach (var leg in legs)
            if (!(leg.Length > 0f) || !float.IsFinite(leg.Length) || !float.IsFinite(leg.Turn))
                throw new ArgumentException($"a leg needs a positive, finite length and a finite turn ({leg})", nameof(legs));
        this.legs = legs;
        Start = new Pose(new Vector3(start.x, 0f, start.z), heading);
        legStarts = new float[legs.Length];
        float total = 0f;
        for (int i = 0; i < legs.Length; i++) { legStarts[i] = total; total += legs[i].Length; }
        Length = total;

        int n = (int)MathF.Ceiling(Length / Step) + 1;
        xs = new float[n];
        zs = new float[n];
        headings = new float[n];
        // Integrated in small sub-steps so a turn's end lands where the circle puts it.
        const int sub = 8;
        double x = start.x, z = start.z;
        for (int i = 0; i < n; i++)
        {
            float s = MathF.Min(i * Step, Length);
            xs[i] = (float)x;
            zs[i] = (float)z;
            headings[i] = HeadingAt(s);
            if (i == n - 1) break;
            float s1 = MathF.Min((i + 1) * Step, Length);
            for (int k = 0; k < sub; k++)
            {
                float a = s + (s1 - s) * k / sub, b = s + (s1 - s) * (k + 1) / sub;
                var d = Direction(HeadingAt((a + b) / 2f));
                x += d.x * (b - a);
                z += d.z * (b - a);
            }
        }
        End = new Pose(new Vector3(xs[^1], 0f, zs[^1]), headings[^1]);
    }

    /// <summary>Length of the legs, from the start gate to where the run-out begins.</summary>
    public float Length { get; }

    public Pose Start { get; }

    public Pose End { get; }

    public IReadOnlyList<Leg> Legs => legs;

    /// <summary>Where each leg ends (the last at <see cref="Length"/>).</summary>
    public IEnumerable<float> LegEnds => legStarts.Skip(1).Append(Length);

    /// <summary>Where the fenced track begins and ends, in distance along the line.</summary>
    public float FirstS => -RunIn;
    public float LastS => Length + RunOut;

    /// <summary>The unit vector of a heading on the ground.</summary>
    public static Vector3 Direction(float heading)
    {
        float a = heading * Maths.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>The heading at a distance along the line (straight on before the start and after the end).</summary>
    public float HeadingAt(float s)
    {
        if (s <= 0f) return Start.Heading;
        float heading = Start.Heading;
        for (int i = 0; i < legs.Length; i++)
        {
            float into = s - legStarts[i];
            if (into < legs[i].Length) return heading + legs[i].Turn * into / legs[i].Length;
            heading += legs[i].Turn;
        }
        return heading;
    }

    /// <summary>The line's point at distance <paramref name="s"/>.</summary>
    public Pose At(float s)
    {
        if (s <= 0f) return new Pose(Start.Position + Start.Forward * s, Start.Heading);
        if (s >= Length) return new Pose(End.Position + End.Forward * (s - Length), End.Heading);
        float f = s / Step;
        int i = Math.Min((int)f, xs.Length - 2);
        float t = f - i;
        return new Pose(new Vector3(Maths.LerpUnclamped(xs[i], xs[i + 1], t), 0f, Maths.LerpUnclamped(zs[i], zs[i + 1], t)), HeadingAt(s));
    }

    /// <summary>The leg that <paramref name="s"/> lies on (the first before the start, the last after the end).</summary>
    public Leg LegAt(float s)
    {
        for (int i = legs.Length - 1; i >= 0; i--)
            if (s >= legStarts[i]) return legs[i];
        return legs[0];
    }

    /// <summary>True when the whole stretch from <paramref name="from"/> to <paramref name="to"/> runs straight.</summary>
    public bool IsStraight(float from, float to)
    {
        float a = MathF.Max(from, 0f), b = MathF.Min(to, Length);
        for (int i = 0; i < legs.Length; i++)
        {
            float l0 = legStarts[i], l1 = l0 + legs[i].Length;
            if (l1 > a && l0 < b && !legs[i].Straight) return false;
        }
        return true;
    }

    /// <summary>
    /// The point of the line closest to <paramref name="p"/> (on the ground): its distance along
    /// the line and how far <paramref name="p"/> lies to the right of it. The run-in and run-out
    /// count, so a point behind the start has a negative distance.
    /// </summary>
    public (float S, float Offset) Locate(Vector3 p)
    {
        float best = float.PositiveInfinity, bestS = 0f, bestOffset = 0f;
        // The run-in and run-out, as straight lines.
        Consider(Start.Position, Start.Forward, float.NegativeInfinity, 0f, 0f);
        Consider(End.Position, End.Forward, 0f, float.PositiveInfinity, Length);
        for (int i = 0; i + 1 < xs.Length; i++)
        {
            float dx = xs[i + 1] - xs[i], dz = zs[i + 1] - zs[i];
            float len = MathF.Sqrt(dx * dx + dz * dz);
            if (len < 1e-6f) continue;
            // A cheap reject: the segment's end is further than the best found by more than its length.
            float ex = p.x - xs[i], ez = p.z - zs[i];
            if (ex * ex + ez * ez > (MathF.Sqrt(best) + len) * (MathF.Sqrt(best) + len)) continue;
            Consider(new Vector3(xs[i], 0f, zs[i]), new Vector3(dx / len, 0f, dz / len), 0f, len, i * Step);
        }
        return (bestS, bestOffset);

        void Consider(Vector3 origin, Vector3 along, float min, float max, float sAtOrigin)
        {
            float ox = p.x - origin.x, oz = p.z - origin.z;
            float t = Maths.Clamp(ox * along.x + oz * along.z, min, max);
            float cx = ox - along.x * t, cz = oz - along.z * t;
            float d2 = cx * cx + cz * cz;
            if (d2 >= best) return;
            best = d2;
            bestS = sAtOrigin + t;
            // Right of the line is along (z, -x) for a heading vector (x, z).
            bestOffset = cx * along.z - cz * along.x;
        }
    }

    /// <summary>A new object on the line at distance <paramref name="s"/>, facing along it: its local z runs down the track, its x to the right.</summary>
    public SceneObject Place(Transform parent, string name, float s)
    {
        var pose = At(s);
        var o = new SceneObject(name, parent);
        o.Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        return o;
    }

    /// <summary>The stored points of the line with their distances, for drawing and fencing it.</summary>
    public IEnumerable<(float S, Pose Pose)> Samples(float from, float to, float spacing)
    {
        int count = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (int i = 0; i <= count; i++)
        {
            float s = from + (to - from) * i / count;
            yield return (s, At(s));
        }
    }
}
