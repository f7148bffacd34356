namespace HazardRide.Game.Content.Autopilot;

using HazardRide.Game.Content.Level;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The line the automated rider means to take through a level, worked out from the level's
/// geometry when it starts: how far right of the middle to ride at each distance (weaving round
/// what blocks part of the track), the speed each stretch allows (turns, weaves, stops), where
/// to hop and where to carry speed into a gap. Nothing in it is a recorded input.
/// </summary>
internal sealed class RidingLine
{
    /// <summary>How far before a gap's kicker, and before something to hop, the rider goes flat out and looks at nothing else.</summary>
    public const float RunUp = 45f, HopRunUp = 25f;

    /// <summary>Distance between the axles: the steering geometry the turn limits use.</summary>
    public const float Wheelbase = 1.0f;
    /// <summary>How hard the rider turns at most, sideways, in m/s².</summary>
    public const float Grip = 4f;
    /// <summary>Half the width of bicycle and rider, and the room kept to anything beside the line.</summary>
    public const float HalfWidth = 0.45f, Room = 0.35f;

    /// <summary>Something that shuts part of the track's width over a stretch of it.</summary>
    public readonly record struct Block(float From, float To, float Left, float Right);

    /// <summary>A stretch where the speed must not exceed <see cref="Speed"/>.</summary>
    public readonly record struct Limit(float From, float To, float Speed);

    private readonly List<(float S, float Offset)> waypoints = new();
    private readonly List<Limit> limits = new();

    public List<Limit> Limits => limits;
    public IReadOnlyList<(float S, float Offset)> Waypoints => waypoints;
    /// <summary>Where something low lies across the whole width, to hop over.</summary>
    public List<float> Hops { get; } = new();
    /// <summary>Stretches ridden flat out: the run-ups to the gaps.</summary>
    public List<(float From, float To)> FlatOut { get; } = new();

    public RidingLine(LevelPlan plan, IEnumerable<Block> blocks, Func<float, float> steerAngle)
    {
        var track = plan.Track;
        // Turns: a bend of radius R is taken no faster than the grip and the steering allow.
        float s0 = 0f;
        foreach (var leg in track.Legs)
        {
            if (!leg.Straight) limits.Add(new Limit(s0, s0 + leg.Length, TurnSpeed(leg.Radius, steerAngle)));
            s0 += leg.Length;
        }
        Weave(blocks, steerAngle);
        // A table-top is taken slow enough to come down on the first half of its table: faster,
        // the bicycle flies over the table and lands nose first on the lip of the way down.
        foreach (var jump in plan.Jumps)
        {
            float takeOff = MathF.Atan2(jump.Height, jump.RampLength);
            float carry = MathF.Sqrt(9.81f * (jump.TableLength / 2f) / MathF.Sin(2f * takeOff));
            limits.Add(new Limit(jump.S - 2f, jump.End, carry));
        }
        foreach (float log in plan.Logs) Hops.Add(log);
        foreach (var gap in plan.Gaps) FlatOut.Add((gap.S - RunUp, gap.End));
        limits.Sort((a, b) => a.From.CompareTo(b.From));
    }

    /// <summary>The fastest speed a bend of this radius can be ridden at, with room for the line's corrections.</summary>
    public static float TurnSpeed(float radius, Func<float, float> steerAngle)
    {
        for (float v = 12.5f; v > 2f; v -= 0.25f)
        {
            float turning = Wheelbase / MathF.Tan(steerAngle(v) * Maths.Deg2Rad);
            if (v * v / radius <= Grip && turning <= 0.6f * radius) return v;
        }
        return 2f;
    }

    /// <summary>
    /// The lateral line: through the open part of the track beside each block, starting from the
    /// middle and back to it after the last, each change eased in over the stretch before it
    /// (a cosine, so the line leaves and meets each waypoint straight). A change that bends the
    /// line tightly limits the speed over its stretch.
    /// </summary>
    private void Weave(IEnumerable<Block> blocks, Func<float, float> steerAngle)
    {
        float edge = Track.EdgeOffset - HalfWidth - Room;
        float lastCentre = float.NegativeInfinity, lastOffset = 0f;
        foreach (var group in Group(blocks.OrderBy(b => b.From)))
        {
            float centre = (group.Min(b => b.From) + group.Max(b => b.To)) / 2f;
            float offset = Choose(group, edge, lastOffset);
            float lead = Lead(offset), back = Lead(lastOffset);
            // Between blocks far apart the line returns to the middle; close ones are woven straight through.
            if (centre - lastCentre > back + lead + 10f)
            {
                if (lastCentre > float.NegativeInfinity) Add(lastCentre + back, 0f, steerAngle);
                Add(centre - lead, 0f, steerAngle);
            }
            Add(centre, offset, steerAngle);
            lastCentre = centre;
            lastOffset = offset;
        }
        if (lastCentre > float.NegativeInfinity) Add(lastCentre + Lead(lastOffset), 0f, steerAngle);
    }

    /// <summary>The stretch a change of line to an offset is eased in over: 4 m per metre sideways, at least 10 m.</summary>
    private static float Lead(float offset) => MathF.Max(10f, 4f * MathF.Abs(offset));

    private void Add(float s, float offset, Func<float, float> steerAngle)
    {
        if (waypoints.Count > 0)
        {
            var (ps, po) = waypoints[^1];
            float length = s - ps, change = MathF.Abs(offset - po);
            if (change > 0.01f && length > 0.01f)
            {
                // A cosine over the stretch bends at most change/2 · (π/length)².
                float curvature = change / 2f * (MathF.PI / length) * (MathF.PI / length);
                limits.Add(new Limit(ps - 2f, s + 2f, TurnSpeed(1f / curvature, steerAngle)));
            }
        }
        waypoints.Add((s, offset));
    }

    /// <summary>Blocks whose stretches overlap (with the bicycle's length between) are passed as one.</summary>
    private static List<List<Block>> Group(IEnumerable<Block> sorted)
    {
        var groups = new List<List<Block>>();
        foreach (var b in sorted)
        {
            if (groups.Count > 0 && b.From < groups[^1].Max(x => x.To) + 1f) groups[^1].Add(b);
            else groups.Add([b]);
        }
        return groups;
    }

    /// <summary>The offset inside the open room beside a group of blocks nearest to where the line comes from.</summary>
    private static float Choose(List<Block> group, float edge, float from)
    {
        var open = new List<(float L, float R)> { (-edge, edge) };
        foreach (var b in group)
        {
            float l = b.Left - HalfWidth - Room, r = b.Right + HalfWidth + Room;
            var next = new List<(float L, float R)>();
            foreach (var (ol, or) in open)
            {
                if (r <= ol || l >= or) { next.Add((ol, or)); continue; }
                if (l > ol) next.Add((ol, l));
                if (r < or) next.Add((r, or));
            }
            open = next;
        }
        if (open.Count == 0) throw new InvalidOperationException($"nothing open beside the blocks at {group[0].From:0.0} m");
        float best = 0f, bestCost = float.PositiveInfinity;
        foreach (var (l, r) in open)
        {
            // A narrow opening is ridden through its middle, a wide one as close to the old line as it allows.
            float margin = MathF.Min(0.3f, (r - l) / 2f);
            float o = Maths.Clamp(from, l + margin, r - margin);
            if (MathF.Abs(o - from) < bestCost) { bestCost = MathF.Abs(o - from); best = o; }
        }
        return best;
    }

    /// <summary>The planned offset to the right of the middle at a distance along the track.</summary>
    public float Offset(float s)
    {
        if (waypoints.Count == 0 || s <= waypoints[0].S) return waypoints.Count == 0 ? 0f : waypoints[0].Offset;
        for (int i = 1; i < waypoints.Count; i++)
        {
            var (s1, o1) = waypoints[i];
            if (s > s1) continue;
            var (s0, o0) = waypoints[i - 1];
            float t = (s - s0) / MathF.Max(0.01f, s1 - s0);
            return o0 + (o1 - o0) * (1f - MathF.Cos(MathF.PI * t)) / 2f;
        }
        return waypoints[^1].Offset;
    }

    /// <summary>
    /// Where the run-up that <paramref name="s"/> lies in ends: a gap or a hop (a hop clears more
    /// at speed) is ridden flat out from well before it. <see cref="float.NegativeInfinity"/> outside any.
    /// </summary>
    public float FlatOutEnd(float s)
    {
        float end = float.NegativeInfinity;
        foreach (var f in FlatOut) if (s >= f.From && s <= f.To) end = MathF.Max(end, f.To);
        foreach (float h in Hops) if (s >= h - HopRunUp && s <= h + 2f) end = MathF.Max(end, h + 2f);
        return end;
    }
}
