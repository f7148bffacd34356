namespace HazardRide.Game.Content.Autopilot;

using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Game.Hazards;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Tween;

/// <summary>
/// What the automated rider knows of one hazard: where its touch volume lies on the track (a
/// stretch of distance, a span of offsets and of heights) and, for a hazard that moves, how
/// it moved over its last cycles, kept frame by frame. A moving hazard repeats itself every
/// <see cref="Period"/> seconds, so where it will be later is where it was a whole number of
/// cycles before then. It reads the hazard as a player watches it; it never drives it.
/// </summary>
internal sealed class HazardWatch
{
    /// <summary>Where a hazard's touch volume is on the track, and whether it can touch at all.</summary>
    public readonly record struct Footprint(bool On, float S0, float S1, float D0, float D1, float Y0, float Y1)
    {
        public bool Overlaps(float s0, float s1, float d0, float d1, float y0, float y1) =>
            On && s1 > S0 && s0 < S1 && d1 > D0 && d0 < D1 && y1 > Y0 && y0 < Y1;
    }

    private readonly BoxCollider trigger;
    private readonly Track track;
    private readonly Track.Pose pose;
    private readonly float baseS;
    // The observed cycle: one sample a frame over the last two periods, in a fixed ring.
    private readonly float[] times;
    private readonly Footprint[] seen;
    private int count, head;

    public HazardWatch(string kind, BoxCollider trigger, Track track, float period)
    {
        Kind = kind;
        this.trigger = trigger;
        this.track = track;
        Period = period;
        baseS = track.Locate(trigger.Transform.Position).S;
        pose = track.At(baseS);
        int capacity = period > 0f ? (int)MathF.Ceiling(2.5f * period * 150f) : 1;
        times = new float[capacity];
        seen = new Footprint[capacity];
        Sweep = Now();
        Low = Sweep.Y1 < BikeSenseBottom + 0.35f;
    }

    /// <summary>The hazard's kind, for messages.</summary>
    public string Kind { get; }

    /// <summary>Seconds after which a moving hazard repeats itself; 0 for one that stands still.</summary>
    public float Period { get; }

    public bool Moving => Period > 0f;

    /// <summary>Low enough to hop over (a hurdle); a hop lifts the bicycle's touch box over it.</summary>
    public bool Low { get; }

    /// <summary>Everything the hazard's volume covered while it was watched.</summary>
    public Footprint Sweep { get; private set; }

    /// <summary>Where the volume of the frame's touch box starts above the ground.</summary>
    public const float BikeSenseBottom = 0.5f;

    /// <summary>The hazards of the level being played, each with what it takes to know its motion.</summary>
    public static List<HazardWatch> Of(Transform activity, Track track)
    {
        var found = new List<HazardWatch>();
        var group = activity.Find("Hazards");
        if (group is null) return found;
        foreach (var behaviour in group.SceneObject.GetComponentsInChildren<Behaviour>(includeInactive: true))
        {
            if (behaviour is not Intractable) continue;
            var box = behaviour.SceneObject.GetComponents<BoxCollider>().FirstOrDefault(c => c.IsTrigger);
            if (box is null) continue;
            found.Add(new HazardWatch(behaviour.GetType().Name, box, track, PeriodOf(behaviour)));
        }
        return found;
    }

    /// <summary>
    /// A blocker's cycle is its two legs and two rests; a swinging or rolling hazard is moved by a
    /// looping tween on itself or above it, there and back; anything else stands still.
    /// </summary>
    private static float PeriodOf(Behaviour hazard)
    {
        if (hazard is Blocker blocker) return 2f * blocker.speed + 2f * Blocker.RestSeconds;
        for (var t = hazard.Transform; t is not null; t = t.Parent)
        {
            var tween = t.SceneObject.GetComponent<TweenAnimation>();
            if (tween is { Loops: < 0 }) return tween.LoopType == LoopType.Yoyo ? 2f * tween.Duration : tween.Duration;
        }
        return 0f;
    }

    /// <summary>Where the volume is now, on the track: its corners measured along the straight it stands on.</summary>
    public Footprint Now()
    {
        var t = trigger.Transform;
        var c = trigger.Center;
        var h = trigger.Size / 2f;
        float s0 = float.MaxValue, s1 = float.MinValue, d0 = float.MaxValue, d1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = t.TransformPoint(c + new Vector3((i & 1) == 0 ? -h.x : h.x, (i & 2) == 0 ? -h.y : h.y, (i & 4) == 0 ? -h.z : h.z));
            var rel = corner - pose.Position;
            float s = baseS + Vector3.Dot(rel, pose.Forward), d = Vector3.Dot(rel, pose.Right);
            s0 = MathF.Min(s0, s); s1 = MathF.Max(s1, s);
            d0 = MathF.Min(d0, d); d1 = MathF.Max(d1, d);
            y0 = MathF.Min(y0, corner.y); y1 = MathF.Max(y1, corner.y);
        }
        bool on = trigger.Enabled && trigger.SceneObject.ActiveInHierarchy;
        return new Footprint(on, s0, s1, d0, d1, y0, y1);
    }

    /// <summary>Takes this frame's sample of a moving hazard.</summary>
    public void Observe(float time)
    {
        if (!Moving) return;
        var f = Now();
        times[head] = time;
        seen[head] = f;
        head = (head + 1) % times.Length;
        count = Math.Min(count + 1, times.Length);
        var w = Sweep;
        Sweep = new Footprint(w.On || f.On, MathF.Min(w.S0, f.S0), MathF.Max(w.S1, f.S1), MathF.Min(w.D0, f.D0), MathF.Max(w.D1, f.D1), MathF.Min(w.Y0, f.Y0), MathF.Max(w.Y1, f.Y1));
    }

    /// <summary>True once a whole cycle has been watched, so every later moment can be told.</summary>
    public bool Known(float now) => !Moving || (count > 0 && now - OldestTime >= Period + 0.05f);

    private float OldestTime => times[(head - count + times.Length) % times.Length];

    /// <summary>
    /// Where the volume will be at <paramref name="time"/> (at or after <paramref name="now"/>):
    /// the sample a whole number of cycles before it. Unknown moments read as dangerous everywhere.
    /// </summary>
    public Footprint At(float time, float now)
    {
        if (!Moving) return Sweep;
        if (!Known(now)) return Sweep with { On = true };
        float back = time <= now ? 0f : MathF.Ceiling((time - now) / Period) * Period;
        return Sample(time - back);
    }

    private Footprint Sample(float time)
    {
        // Newest first: the samples are a frame apart, so the nearest is a few steps back.
        int best = (head - 1 + times.Length) % times.Length;
        float bestGap = float.PositiveInfinity;
        int lo = 0, hi = count - 1;
        // Binary search over the ring in age order (0 oldest).
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int idx = (head - count + mid + times.Length) % times.Length;
            float gap = times[idx] - time;
            if (MathF.Abs(gap) < bestGap) { bestGap = MathF.Abs(gap); best = idx; }
            if (gap < 0f) lo = mid + 1;
            else hi = mid - 1;
        }
        return seen[best];
    }
}
