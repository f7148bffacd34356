namespace HazardRide.Game.Content.Autopilot;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Level;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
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
    /// <summary>Top speed it asks for on open track.</summary>
    public float Cruise = 12f;

    private LevelPlan plan = null!;
    private RidingLine line = null!;
    private BicycleController bike = null!;
    private MobileButtonHandler forward = null!, backward = null!, left = null!, right = null!, sprint = null!, hop = null!;
    private readonly PointerEvent finger = new();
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
    public float TargetSpeed { get; private set; }

    /// <summary>Puts an automated rider on the level being played (its bicycle and buttons must be there); null when no level runs.</summary>
    public static AutoRider? Attach()
    {
        var registry = ActivityManager.Instance;
        if (!registry || registry.CurrentLevel is not int level) return null;
        var hub = GameManager.Instance;
        var rider = hub.Player.AddComponent<AutoRider>();
        rider.plan = Levels.All[level];
        return rider;
    }

    protected override void OnStart()
    {
        bike = GetComponent<BicycleController>() ?? throw new InvalidOperationException("The automated rider sits on the bicycle.");
        forward = Button("Forward");
        backward = Button("Backward");
        left = Button("Left");
        right = Button("Right");
        sprint = Button("Sprint");
        hop = Button("BHop");
        line = new RidingLine(plan, Blocks(), v => bike.steerAngle.Evaluate(v));
        var activity = ActivityManager.Instance.CurrentActivity;
        ferry = activity.GetComponentInChildren<FerryShuttle>();
        crossing = Dressing.Crossing(plan);
    }

    private static MobileButtonHandler Button(string name) =>
        Scenes.FindObject(name)?.GetComponent<MobileButtonHandler>() ?? throw new InvalidOperationException($"There is no '{name}' riding button to press.");

    /// <summary>What shuts part of the track's width: the chicane's barriers.</summary>
    private IEnumerable<RidingLine.Block> Blocks()
    {
        foreach (var b in plan.Chicane)
        {
            const float depth = 0.3f, reach = 0.9f;   // half the barrier's depth, half the bicycle's length
            float inner = -b.Side * Barrier.Reach, outer = b.Side * Track.EdgeOffset;
            yield return new RidingLine.Block(b.S - depth - reach, b.S + depth + reach, MathF.Min(inner, outer), MathF.Max(inner, outer));
        }
    }

    protected override void OnFrame()
    {
        var hud = UIManager.Instance;
        if (hud && hud.HasResult) { ReleaseAll(); return; }
        var frame = Transform;
        var (s, offset) = plan.Track.Locate(frame.Position);
        S = s;
        Offset = offset;
        var velocity = bike.rb.Velocity;
        Speed = new Vector3(velocity.x, 0f, velocity.z).magnitude;

        TargetSpeed = PlanSpeed(s);
        Drive(Speed, TargetSpeed);
        Steer(frame, s, Speed);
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
        if (line.IsFlatOut(s) && !Waiting) target = MathF.Max(target, Cruise);
        return target;
    }

    private bool Waiting => crossing is not null && ferry is not null && S < crossing.Value.To + 1f && !boarding;

    /// <summary>
    /// The ferry: stop at the bank until it waits there with time enough to get on, ride on and
    /// stop on its deck, stay there until it reaches the far bank, then ride off.
    /// </summary>
    private float FerrySpeed(float s, float seen)
    {
        if (crossing is not var (from, to) || ferry is null) return float.PositiveInfinity;
        if (s > to + 2f) { boarding = false; return float.PositiveInfinity; }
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

    // ---- steering ----

    private void Steer(Transform frame, float s, float v)
    {
        float look = Maths.Clamp(2.5f + 0.6f * v, 3f, 9f);
        var pose = plan.Track.At(s + look);
        var target = pose.Beside(line.Offset(s + look));
        var to = target - frame.Position;
        var ahead = frame.Forward;
        ahead.y = 0f;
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

    /// <summary>Seconds the hop button is held to charge the hop, and how far ahead of the obstacle (per m/s) it is let go.</summary>
    private const float Charge = 0.2f, Lead = 0.42f;

    private void Hop(float s, float v)
    {
        while (nextHop < line.Hops.Count && line.Hops[nextHop] < s - 1f) nextHop++;
        if (nextHop >= line.Hops.Count) { Hold(hop, false); return; }
        float release = line.Hops[nextHop] - (Lead * v + 0.6f);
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
        foreach (var b in new[] { forward, backward, left, right, sprint, hop }) Hold(b, false);
    }

    protected override void OnDisabled()
    {
        if (forward is not null) ReleaseAll();
    }
}
