namespace HazardRide.Game.Content.Autopilot;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using HazardRide.Platform.Ui;

/// <summary>
/// An automated rider for the level being played. It presses the six on-screen riding buttons
/// the way a thumb does (pointer down, pointer up) and reads only what a player sees: where the
/// bicycle is on the track and how fast it goes, what stands ahead, where the ferry is. Each
/// frame it steers towards a point ahead on its line, pedals, sprints or brakes to the speed the
/// stretch ahead allows, hops what lies across the track and waits for the ferry. Its line and
/// limits come from the level's geometry and the bicycle's steering, never from a recorded ride,
/// so a level that a change of tuning has made impossible shows as a ride that fails.
/// </summary>
public sealed class AutoRider : Behaviour
{
    /// <summary>Braking the rider plans with, m/s² (the bicycle brakes harder; the rest is margin).</summary>
    public const float Braking = 5f;

    private LevelPlan plan = null!;
    private bool begun;
    private RidingLine line = null!;
    private BicycleController bike = null!;
    private MobileButtonHandler forward = null!, backward = null!, left = null!, right = null!, sprint = null!, hop = null!;
    private readonly PointerEvent finger = new();
    private List<HazardWatch> hazards = new();
    private readonly List<HazardWatch> timed = new();
    private FerryShuttle? ferry;
    private (float From, float To)? crossing;
    private bool boarding;
    private float hopPressedAt = -1f;
    private int nextHop;

    /// <summary>Where the rider is along its track, and right of the middle; its speed.</summary>
    public float S { get; private set; }
    public float Offset { get; private set; }
    public float Speed { get; private set; }
    /// <summary>The speed it was aiming for in the last frame.</summary>
    private float TargetSpeed { get; set; }

    /// <summary>What it asks for on open track: the bicycle's top speed, sprinting.</summary>
    private float Cruise => bike.topSpeed;

    /// <summary>
    /// While set, every level's bicycle gets an automated rider when it is built (the program's
    /// demo: watching the levels ridden).
    /// </summary>
    public static bool Demo { get; set; }

    static AutoRider() => ClassState.Register(() => Demo = false);

    /// <summary>Puts an automated rider on the hub's bicycle; it starts riding once the level has begun.</summary>
    public static AutoRider Attach() => GameManager.Instance.Player.AddComponent<AutoRider>();

    protected override void OnStart() => bike = GetComponent<BicycleController>() ?? throw new InvalidOperationException("The automated rider sits on the bicycle.");

    /// <summary>Reads the level once it has begun: its buttons, its track and what stands on it.</summary>
    private bool Begin()
    {
        var registry = ActivityManager.Instance;
        if (!registry || registry.CurrentLevel is not int level) return false;
        plan = Levels.All[level];
        forward = Button("Forward");
        backward = Button("Backward");
        left = Button("Left");
        right = Button("Right");
        sprint = Button("Sprint");
        hop = Button("BHop");
        var activity = registry.CurrentActivity;
        hazards = IgnoreHazards ? new() : HazardWatch.Of(activity.Transform, plan.Track);
        line = new RidingLine(plan, Blocks(), v => bike.steerAngle.Evaluate(v));
        foreach (float s in hops) line.Hops.Add(s);
        line.Hops.Sort();
        ferry = activity.GetComponentInChildren<FerryShuttle>();
        crossing = Dressing.Crossing(plan);
        return true;
    }

    private static MobileButtonHandler Button(string name) =>
        Scenes.FindObject(name)?.GetComponent<MobileButtonHandler>() ?? throw new InvalidOperationException($"There is no '{name}' riding button to press.");

    /// <summary>Rides as if the hazards were not there (to show what they do to a rider who ignores them).</summary>
    public bool IgnoreHazards;

    private readonly List<float> hops = new();

    /// <summary>
    /// What shuts part of the track's width: the chicane's barriers, and the hazards that stand
    /// still, as far as the frame's touch box may come to them. A still hazard that leaves no
    /// way round and is low enough is hopped instead; a moving one is timed, not steered round.
    /// </summary>
    private List<RidingLine.Block> Blocks()
    {
        var blocks = new List<RidingLine.Block>();
        const float front = 0.45f, back = 0.55f;   // the frame's touch box ahead of and behind its origin
        foreach (var b in plan.Chicane)
        {
            const float depth = 0.3f, reach = 0.9f;   // half the barrier's depth, half the bicycle's length
            float inner = -b.Side * Barrier.Reach, outer = b.Side * Track.EdgeOffset;
            blocks.Add(new RidingLine.Block(b.S - depth - reach, b.S + depth + reach, MathF.Min(inner, outer), MathF.Max(inner, outer)));
        }
        float room = Track.EdgeOffset - RidingLine.HalfWidth - RidingLine.Room;
        foreach (var h in hazards)
        {
            if (h.Moving) { timed.Add(h); continue; }
            var f = h.Sweep;
            float clear = RidingLine.HalfWidth + RidingLine.Room;
            bool wayRound = f.D0 - clear > -room || f.D1 + clear < room;
            if (!wayRound && h.Low) { hops.Add((f.S0 + f.S1) / 2f); continue; }
            blocks.Add(new RidingLine.Block(f.S0 - front, f.S1 + back, f.D0, f.D1));
        }
        return blocks;
    }

    protected override void OnFrame()
    {
        if (!begun && !(begun = Begin())) return;
        var hud = UIManager.Instance;
        if (hud && hud.HasResult) { ReleaseAll(); return; }
        var frame = Transform;
        var (s, offset) = plan.Track.Locate(frame.Position);
        S = s;
        Offset = offset;
        var velocity = bike.rb.Velocity;
        Speed = new Vector3(velocity.x, 0f, velocity.z).magnitude;

        foreach (var h in timed) h.Observe(Time.GameTime);
        TargetSpeed = PlanSpeed(s);
        if (Unstick(Speed, TargetSpeed)) return;
        Drive(Speed, TargetSpeed);
        // In the air the bars stay straight: turning them there only twists the frame for the landing.
        if (InTheAir()) { Hold(left, false); Hold(right, false); }
        else Steer(frame, s, Speed);
        Hop(s, Speed);
    }

    // ---- speed ----

    private float PlanSpeed(float s)
    {
        float target = Cruise;
        // Reaction: what the rider sees ahead it acts on a moment later.
        float seen = s + 0.3f * Speed;
        foreach (var limit in line.Limits)
        {
            if (limit.To < s) continue;
            float ahead = MathF.Max(0f, limit.From - seen);
            target = MathF.Min(target, MathF.Sqrt(limit.Speed * limit.Speed + 2f * Braking * ahead));
        }
        target = MathF.Min(target, FerrySpeed(s, seen));
        // Committed to a gap or a hop: no waiting for what comes after it; that is dealt with after it.
        if (line.FlatOutEnd(s) > s && !Waiting) return target;
        foreach (var h in timed) target = MathF.Min(target, TimedSpeed(h, s, target));
        return target;
    }

    // ---- timing the moving hazards ----

    /// <summary>How fast the bicycle gathers speed pedalling, and how fast the rider plans to slow, m/s².</summary>
    private const float Gather = 2.6f, Ease = 3f;

    /// <summary>
    /// The fastest speed, up to <paramref name="wanted"/>, at which the bicycle passes a moving
    /// hazard while it cannot touch the line: each candidate is ridden forward in thought (speed
    /// changing to it at the rider's rates, then held) and checked against where the hazard
    /// will be over the moments the touch box spends beside it. With no safe speed the rider
    /// stops before it and waits for one.
    /// </summary>
    private float TimedSpeed(HazardWatch h, float s, float wanted)
    {
        var sweep = h.Sweep;
        const float front = 0.45f, back = 0.55f, margin = 0.35f, slack = 0.2f;
        if (sweep.S1 + back + margin < s) return float.PositiveInfinity;           // passed
        float toStart = sweep.S0 - front - margin - s, toEnd = sweep.S1 + back + margin - s;
        if (toStart > 70f) return float.PositiveInfinity;
        float now = Time.GameTime;
        float d = line.Offset((sweep.S0 + sweep.S1) / 2f);
        float d0 = d - RidingLine.HalfWidth, d1 = d + RidingLine.HalfWidth;
        // Too far off to matter yet at the speed wanted: look again later.
        if (toStart > 0f && TimeTo(toStart, Speed, wanted) > 8f) return float.PositiveInfinity;
        for (float v = wanted; v >= 0.99f; v -= v > 4f ? 1f : 0.5f)
        {
            float t0 = toStart <= 0f ? 0f : TimeTo(toStart, Speed, v), t1 = TimeTo(toEnd, Speed, v);
            if (Clear(h, now, t0 - slack, t1 + slack, d0, d1)) return v;
        }
        return StopAt(sweep.S0 - front - 2.5f, s + 0.3f * Speed);
    }

    private static bool Clear(HazardWatch h, float now, float from, float to, float d0, float d1)
    {
        from = MathF.Max(0f, from);
        for (float t = from; t <= to; t += 1f / 30f)
            if (h.At(now + t, now).Overlaps(float.MinValue, float.MaxValue, d0, d1, HazardWatch.BikeSenseBottom - 0.1f, 1.35f)) return false;
        return true;
    }

    /// <summary>Seconds to cover <paramref name="distance"/> starting at <paramref name="v0"/> and changing to <paramref name="v"/> at the rider's rates (∞ when it stops short).</summary>
    private static float TimeTo(float distance, float v0, float v)
    {
        if (distance <= 0f) return 0f;
        float rate = v >= v0 ? Gather : -Ease;
        float change = (v - v0) / rate;
        float covered = (v0 + v) / 2f * change;
        if (distance <= covered)
        {
            // v0·t + rate·t²/2 = distance
            float disc = v0 * v0 + 2f * rate * distance;
            return disc < 0f ? float.PositiveInfinity : (MathF.Sqrt(disc) - v0) / rate;
        }
        return v <= 0.01f ? float.PositiveInfinity : change + (distance - covered) / v;
    }

    private bool Waiting => crossing is not null && ferry is not null && S < crossing.Value.To + 1f && !boarding;

    /// <summary>
    /// The ferry: stop at the bank until it waits there with time enough to get on, ride on and
    /// stop on its deck, stay there until it reaches the far bank, then ride off.
    /// </summary>
    private float FerrySpeed(float s, float seen)
    {
        if (crossing is not var (from, to) || ferry is null) return float.PositiveInfinity;
        if (s > to + 2f || s < from - 8f) boarding = false;     // past it, or put back before it by a respawn
        if (s > to + 2f) return float.PositiveInfinity;
        float bank = from - 2.5f, deck = from + Dressing.FerryHalfLength;
        if (!boarding && ferry.At == FerryShuttle.Dock.Near && ferry.LeavesAt - Time.GameTime > 0.8f + MathF.Sqrt(2f * MathF.Max(0f, deck - s) / 3f))
            boarding = true;
        if (!boarding) return StopAt(bank, seen);
        if (ferry.At == FerryShuttle.Dock.Far && s > from) return float.PositiveInfinity;
        return s < deck + 1f ? StopAt(deck, seen) : 0f;
    }

    private static float StopAt(float stop, float seen) => stop - seen <= 0f ? 0f : MathF.Sqrt(2f * Braking * (stop - seen));

    private void Drive(float v, float target)
    {
        bool faster = v < target - 0.15f, slower = v > target + 0.4f;
        Hold(forward, faster || (v < target && target > 0.5f));
        Hold(backward, slower || (target < 0.1f && v > 0.05f));
        Hold(sprint, target > 6.5f);
    }

    // ---- getting loose ----

    private float stuckFor, backingFor;

    /// <summary>
    /// Wedged against something (barely moving for a second while meaning to go): back off for a
    /// moment, steering the other way, then ride on. True while backing off.
    /// </summary>
    private bool Unstick(float v, float target)
    {
        float dt = Time.DeltaTime;
        if (backingFor > 0f)
        {
            backingFor -= dt;
            Hold(forward, false);
            Hold(sprint, false);
            Hold(backward, true);
            bool rightOfLine = Offset > line.Offset(S);
            Hold(left, !rightOfLine);
            Hold(right, rightOfLine);
            if (backingFor <= 0f) { Hold(backward, false); stuckFor = 0f; }
            return true;
        }
        stuckFor = v < 0.3f && target > 1f ? stuckFor + dt : 0f;
        if (stuckFor < 1.2f) return false;
        backingFor = 1.2f;
        return true;
    }

    /// <summary>Both wheels off the ground, as the rider feels it.</summary>
    private bool InTheAir() => !OnGround(bike.fPhysicsWheel) && !OnGround(bike.rPhysicsWheel);

    private static bool OnGround(SceneObject wheel)
    {
        const int notTheBicycle = ~(1 << BicycleController.BicycleLayer);
        return Physics.Raycast(wheel.Transform.Position, Vector3.down, out var hit, 0.6f, notTheBicycle, TriggerQuery.Ignore) && hit.Distance < 0.45f;
    }

    // ---- steering ----

    private void Steer(Transform frame, float s, float v)
    {
        float look = Maths.Clamp(1.5f + 0.4f * v, 2.5f, 8f);
        var pose = plan.Track.At(s + look);
        var target = pose.Beside(line.Offset(s + look));
        var to = target - frame.Position;
        var ahead = frame.Forward;
        ahead.y = 0f;
        // Pointing at the sky or the ground (a wheelie, a nose-dive), the frame gives no heading to steer by.
        if (ahead.magnitude < 0.5f) { Hold(left, false); Hold(right, false); return; }
        float x = Vector3.Dot(to, Quaternion.Euler(0f, 90f, 0f) * ahead.normalized), z = Vector3.Dot(to, ahead.normalized);
        float alpha = MathF.Atan2(x, z);
        float dist = MathF.Max(0.5f, MathF.Sqrt(x * x + z * z));
        // Pure pursuit: the arc through the target point, and the steering angle that rides it.
        float angle = MathF.Atan(2f * RidingLine.Wheelbase * MathF.Sin(alpha) / dist) * Maths.Rad2Deg;
        float full = bike.steerAngle.Evaluate(v);
        float want = Maths.Clamp(angle / MathF.Max(0.5f, full), -1f, 1f);
        float now = bike.customSteerAxis;
        const float band = 0.04f;
        if (want > now + band) { Hold(right, true); Hold(left, false); }
        else if (want < now - band) { Hold(left, true); Hold(right, false); }
        else
        {
            // Near the wanted value: let go, which eases the axis back, and press again below it.
            Hold(right, want > 0f && now < want);
            Hold(left, want < 0f && now > want);
        }
    }

    // ---- hops ----

    /// <summary>
    /// Seconds the hop button is held to charge the hop (nearly full after a third of a second),
    /// and the seconds from letting go to the top of the hop, which should come over the obstacle.
    /// </summary>
    private const float Charge = 0.35f, Lead = 0.32f;

    private void Hop(float s, float v)
    {
        // Put back by a respawn, the hops behind the new place are ahead again.
        while (nextHop > 0 && line.Hops[nextHop - 1] >= s - 1f) nextHop--;
        while (nextHop < line.Hops.Count && line.Hops[nextHop] < s - 1f) nextHop++;
        if (nextHop >= line.Hops.Count) { Hold(hop, false); return; }
        float release = line.Hops[nextHop] - Lead * v - 0.05f;
        if (hopPressedAt < 0f)
        {
            if (s >= release - Charge * v && s < release)
            {
                Hold(hop, true);
                hopPressedAt = Time.GameTime;
            }
            return;
        }
        if (s >= release)
        {
            Hold(hop, false);
            hopPressedAt = -1f;
            nextHop++;
        }
    }

    // ---- the buttons ----

    private void Hold(MobileButtonHandler button, bool down)
    {
        bool isDown = button.buttonPressed != 0;
        if (down == isDown) return;
        if (down) button.OnPointerDown(finger);
        else button.OnPointerUp(finger);
    }

    private void ReleaseAll()
    {
        Hold(forward, false);
        Hold(backward, false);
        Hold(left, false);
        Hold(right, false);
        Hold(sprint, false);
        Hold(hop, false);
    }

    protected override void OnDisabled()
    {
        if (forward is not null) ReleaseAll();
    }
}
