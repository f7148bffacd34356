/*
 * Rides the bicycle by holding and releasing keys, advances simulated time, and compares the
 * speeds, angles and heights it reads with tolerances. The track loading, time stepping and
 * readings such as Speed and Position are inherited from BikeTest. A held key stays down until it
 * is released, so the order of Hold, Release and waiting calls is the ride itself. Where only the
 * end state matters a test waits with Seconds or SecondsUntil; where a peak or a low point matters
 * it steps one frame at a time and samples after each step.
 */
namespace HazardRide.Game.Tests.Bicycle;

using Xunit.Abstractions;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The level bicycle ridden with the desktop's controls (keys pressing the on-screen buttons),
/// measured against how a good bicycle should feel.
/// </summary>
public sealed class RidingTests(ITestOutputHelper output) : BikeTest
{
    /// <summary>
    /// Comes from the tuning, so the 90 % marks move with it, whereas the 11 to 13 m/s windows
    /// below are fixed numbers and need editing by hand if the top speed is retuned.
    /// </summary>
    private const float Top = BicycleTuning.TopSpeed;

    [Fact]
    public void Sprinting_reaches_about_12_metres_a_second_within_6_seconds_and_relaxed_riding_about_60_percent()
    {
        LoadTrack(buttons: true);
        Seconds(0.5f);
        Keys.Hold(KeyCode.W);
        Seconds(10f);
        // Read with W alone held. W stays down when Shift is added, so the sprint is timed from
        // the relaxed speed and not from a standstill, which the next test covers.
        float relaxed = Speed;
        Keys.Hold(KeyCode.LeftShift);
        float start = Speed;
        float t90 = SecondsUntil(() => Speed >= 0.9f * Top, 10f);
        Seconds(4f);
        float sprint = Speed;
        output.WriteLine($"relaxed {relaxed:F2} m/s, sprint {sprint:F2} m/s, 90 % of the limit {t90:F2} s after sprinting from {start:F2} m/s");

        Assert.InRange(sprint, 11f, 13f);
        // Ties the two speeds together: with a sprint of 12 m/s the relaxed speed has to lie
        // between 6.6 and 7.8 m/s.
        Assert.InRange(relaxed / sprint, 0.55f, 0.65f);
        Assert.True(t90 <= 6f, $"90 % of the limit took {t90} s");
        AssertRidingIntact();
    }

    [Fact]
    public void From_a_standstill_a_sprint_gets_to_90_percent_of_the_limit_within_6_seconds()
    {
        LoadTrack(buttons: true);
        Seconds(0.5f);
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        float t90 = SecondsUntil(() => Speed >= 0.9f * Top, 10f);
        output.WriteLine($"0 → {0.9f * Top} m/s in {t90:F2} s");
        Assert.True(t90 <= 6f, $"took {t90} s");
    }

    [Fact]
    public void Braking_from_relaxed_speed_stops_within_a_few_metres_and_holding_back_then_reverses_slowly()
    {
        LoadTrack(buttons: true);
        Seconds(0.5f);
        Keys.Hold(KeyCode.W);
        Seconds(8f);
        float v0 = Speed;
        Keys.Release(KeyCode.W); Keys.Hold(KeyCode.S);
        var p0 = Position;
        // ForwardSpeed is signed and S does double duty, so the wait ends while the bicycle is all
        // but stopped and the distance is taken before reversing can change it. S is still held
        // during the next 4 s, which turns the same key press into reversing.
        float t = SecondsUntil(() => ForwardSpeed <= 0.05f, 10f);
        float distance = Vector3.Distance(p0, Position);
        Seconds(4f);
        float reverse = ForwardSpeed;
        output.WriteLine($"braking from {v0:F2} m/s: {distance:F2} m in {t:F2} s; reversing at {reverse:F2} m/s");

        Assert.True(distance < 6f, $"braking took {distance} m");
        // Reversing gives a negative ForwardSpeed, so the faster limit is the lower bound: the
        // reversing speed plus 0.3 m/s of tolerance at one end, and at least 0.5 m/s backwards at
        // the other.
        Assert.InRange(reverse, -BicycleTuning.ReversingSpeed - 0.3f, -0.5f);
        AssertRidingIntact();
    }

    [Fact]
    public void Steering_is_quick_at_walking_pace_and_calm_at_speed_and_the_bicycle_leans_into_the_turn()
    {
        var rates = new List<(float Speed, float Yaw, float Roll)>();
        LoadTrack(buttons: true);
        foreach (float speed in new[] { 2f, 7f, 12f })
        {
            // Each speed gets its own reload, so the heading and lean left by the previous turn
            // cannot leak into the next measurement.
            RideFromAFreshStartUpTo(speed);
            float yaw0 = Bike.Transform.EulerAngles.y, roll = 0f;
            Keys.Hold(KeyCode.D);
            for (int i = 0; i < 60; i++)
            {
                Run.Step(1, Frame);
                // DeltaAngle turns an Euler reading such as 350° into −10°, and the minimum keeps
                // the deepest lean to the right. Because roll starts at 0, a lean to the left
                // would be recorded as 0.
                roll = MathF.Min(roll, Maths.DeltaAngle(0f, Bike.Transform.EulerAngles.z));
            }
            // Gives the shortest signed turn, so going from 350° to 30° counts as 40° right. A
            // turn of more than 180° within the second would come out negative.
            float yaw = Maths.DeltaAngle(yaw0, Bike.Transform.EulerAngles.y);
            rates.Add((speed, yaw, roll));
            output.WriteLine($"{speed} m/s: turned {yaw:F1}° right in 1 s, leaning {roll:F1}°");
            AssertRidingIntact();
        }
        Assert.All(rates, r => Assert.True(r.Yaw > 20f, $"at {r.Speed} m/s it turned only {r.Yaw}°"));
        // As an example, a turn of 42° at 2 m/s requires less than 30° at 12 m/s.
        Assert.True(rates[0].Yaw > rates[2].Yaw * 1.4f, "steering at walking pace should be much quicker than at speed");
        // A right turn rolls the frame to the right (negative roll), more with speed.
        Assert.True(rates[2].Roll < rates[1].Roll && rates[1].Roll < rates[0].Roll && rates[2].Roll < -10f);
    }

    /// <summary>
    /// Releases the keys first because the caller still holds D from its last turn. It returns with
    /// W and Shift up, so the turn that follows is coasted and pedalling does not add to the speed.
    /// </summary>
    private void RideFromAFreshStartUpTo(float speed)
    {
        Keys.ReleaseAll();
        ReloadTrack();
        Seconds(0.5f);
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        SecondsUntil(() => Speed >= speed, 10f);
        Keys.Release(KeyCode.W); Keys.Release(KeyCode.LeftShift);
    }

    [Fact]
    public void Pedalling_sways_the_frame_in_time_with_the_crank()
    {
        LoadTrack(buttons: true);
        Seconds(0.5f);
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        Seconds(4f);
        // Both extremes start at 0 and only move outwards, so the final check needs a sway past
        // 1.5° on each side; a frame that merely tilted one way would fail.
        float low = 0f, high = 0f;
        for (int i = 0; i < 60; i++)
        {
            Run.Step(1, Frame);
            low = MathF.Min(low, Controller.cycleOscillation);
            high = MathF.Max(high, Controller.cycleOscillation);
        }
        output.WriteLine($"sway {low:F2}° .. {high:F2}°");
        Assert.True(high > 1.5f && low < -1.5f, $"sway only {low}..{high}");
    }

    [Fact]
    public void A_charged_bunny_hop_clears_a_35_centimetre_block_at_riding_speed()
    {
        const float blockZ = 25f, height = 0.35f;
        // The centre is half the height above the ground, so the block stands on y = 0 with its
        // top at 0.35 m. It is 0.3 m deep, covering z from 24.85 to 25.15.
        LoadTrack(buttons: true, extras: () => BikeTestTrack.Block("Obstacle", new Vector3(0f, height / 2f, blockZ), new Vector3(4f, height, 0.3f)));
        Seconds(0.5f);
        Keys.Hold(KeyCode.W);
        SecondsUntil(() => Position.z > blockZ - 5.5f, 10f);
        float approach = Speed;
        // Space is held from 5.5 m to 3.2 m before the block, about 2.3 m of riding or a third of
        // a second at 7 m/s. Changing either distance changes both the charge and the take-off
        // point.
        Keys.Hold(KeyCode.Space);
        SecondsUntil(() => Position.z > blockZ - 3.2f, 10f);
        Keys.Release(KeyCode.Space);
        float lowest = float.PositiveInfinity;
        for (int i = 0; i < 120; i++)
        {
            Run.Step(1, Frame);
            // A wheel counts only while its centre is within 0.15 m of the block's middle, which
            // is half the block's depth. Subtracting the radius turns the centre height into the
            // height of the tyre's lowest point.
            foreach (var w in new[] { Controller.fPhysicsWheel, Controller.rPhysicsWheel })
                if (MathF.Abs(w.Transform.Position.z - blockZ) < 0.15f)
                    lowest = MathF.Min(lowest, w.Transform.Position.y - BicycleTemplate.WheelRadius);
        }
        output.WriteLine($"at {approach:F2} m/s the wheels passed the block {lowest:F3} m above the ground");
        Assert.True(lowest > height, $"a wheel passed over the block at {lowest} m");
        // Guards against a hop that clears the block but kills the ride: from an approach of 7
        // m/s, more than 5.6 m/s must be left.
        Assert.True(Position.z > blockZ + 5f && Speed > 0.8f * approach, "the hop should carry on at speed");
        AssertRidingIntact();
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(7f, false)]   // the relaxed limit
    [InlineData(12f, true)]   // sprinting
    public void A_hop_with_no_steering_lands_on_the_line_it_took_off_on(float speed, bool sprinting)
    {
        LoadTrack(buttons: true);
        Seconds(0.5f);
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        SecondsUntil(() => Speed >= speed, 10f);
        // Shift serves to reach the row's speed quickly and stays down only in the sprinting row.
        // W remains held, so in the other rows the speed is the one at which Shift is let go, not
        // one kept until take-off.
        if (!sprinting) Keys.Release(KeyCode.LeftShift);
        Seconds(1f);
        // Taken after the settling second and just before Space, so only turning that happens
        // during the charge, flight and landing is counted.
        float heading = Bike.Transform.EulerAngles.y;
        // Pedalling on through the hop, as a player holding forward does.
        Keys.Hold(KeyCode.Space);
        Seconds(0.6f);
        Keys.Release(KeyCode.Space);
        float highest = 0f;
        for (int i = 0; i < 90; i++) { Run.Step(1, Frame); highest = MathF.Max(highest, Position.y); }
        float turned = Maths.DeltaAngle(heading, Bike.Transform.EulerAngles.y);
        output.WriteLine($"hop at {speed} m/s up to {highest:F2} m: heading changed by {turned:F2}°");
        // Without this the heading check would also pass for a bicycle that never left the ground.
        Assert.True(highest > 0.3f, "the bicycle did not hop");
        Assert.True(MathF.Abs(turned) < 1f, $"the hop turned the bicycle by {turned:F2}°");
        AssertRidingIntact();
    }

    [Fact]
    public void It_climbs_a_15_degree_ramp_and_rolls_off_a_one_and_a_half_metre_drop_without_falling_or_bouncing()
    {
        const float foot = 10f;
        // The horizontal length of a 15° ramp rising 1.5 m is about 5.6 m. The 8 m deck starts
        // where the ramp ends, its top at 1.5 m, so its far edge is at z of about 23.6.
        float run = 1.5f / MathF.Tan(15f * Maths.Deg2Rad);
        float edge = foot + run + 8f;
        LoadTrack(buttons: true, extras: () =>
        {
            BikeTestTrack.Ramp("Ramp", new Vector3(0f, 0f, foot), 15f, 1.5f, 4f);
            BikeTestTrack.Block("Deck", new Vector3(0f, 0.75f, foot + run + 4f), new Vector3(4f, 1.5f, 8f));
        });
        Seconds(0.5f);
        Keys.Hold(KeyCode.W);
        float climb = SecondsUntil(() => Position.y > 1.4f, 20f);
        Assert.True(climb < 10f, "it did not get up the ramp");
        Keys.Release(KeyCode.W);
        SecondsUntil(() => Position.z > edge, 10f);
        float speedAtEdge = Speed;

        bool touchedDown = false;
        float lift = 0f;
        int afterTouchdown = 0;
        while (afterTouchdown < 120)
        {
            Run.Step(1, Frame);
            AssertRidingIntact();
            float lowWheel = MathF.Min(Controller.fPhysicsWheel.Transform.Position.y, Controller.rPhysicsWheel.Transform.Position.y) - BicycleTemplate.WheelRadius;
            float highWheel = MathF.Max(Controller.fPhysicsWheel.Transform.Position.y, Controller.rPhysicsWheel.Transform.Position.y) - BicycleTemplate.WheelRadius;
            // Touchdown needs both wheels down, so the higher one is tested, and 1 m past the
            // edge. The bounce afterwards uses the lower wheel, so it grows only when both are off
            // the ground: tyre heights of 0.00 and 0.08 m count as landed with no lift.
            if (!touchedDown && Position.z > edge + 1f && highWheel < 0.1f) touchedDown = true;
            if (touchedDown) { afterTouchdown++; lift = MathF.Max(lift, lowWheel); }
        }
        output.WriteLine($"ramp in {climb:F2} s; off the edge at {speedAtEdge:F2} m/s; after touchdown the wheels lifted at most {lift:F3} m");
        Assert.True(lift < 0.05f, $"the wheels bounced {lift} m after landing");
        Assert.True(Speed > 0.5f * speedAtEdge, "the landing should not stop the bicycle");
    }

    [Fact]
    public void Standing_still_it_settles_without_jitter_and_at_full_speed_it_neither_sinks_nor_explodes()
    {
        LoadTrack(buttons: true);
        Seconds(3f);
        float rest = 0f;
        // Keeps the highest speed over 120 steps, since jitter could read as zero in a single
        // sample.
        for (int i = 0; i < 120; i++) { Run.Step(1, Frame); rest = MathF.Max(rest, Speed); }
        Assert.True(rest < 0.05f, $"at rest it still moves at {rest} m/s");

        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        float lowest = float.PositiveInfinity;
        // Twenty seconds at 60 steps each. The wheel heights are sampled every step, while the
        // wider integrity check runs once per 60 steps.
        for (int i = 0; i < 60 * 20; i++)
        {
            Run.Step(1, Frame);
            lowest = MathF.Min(lowest, MathF.Min(Controller.fPhysicsWheel.Transform.Position.y, Controller.rPhysicsWheel.Transform.Position.y));
            if (i % 60 == 0) AssertRidingIntact();
        }
        output.WriteLine($"at rest at most {rest:F4} m/s; lowest wheel centre at speed {lowest:F3} m");
        // On flat ground a wheel's centre rides one radius up, so this allows at most 3 cm of
        // sinking.
        Assert.True(lowest > BicycleTemplate.WheelRadius - 0.03f, $"a wheel sank to {lowest}");
        Assert.InRange(Speed, 11f, 13f);
    }
}
