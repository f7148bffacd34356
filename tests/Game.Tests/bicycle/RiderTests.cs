/*
 * Tests the rider figure on the test track through the same keys a player uses, stepping the
 * engine frame by frame. The first group follows CyclistAnimController: getting off and on, the
 * rig and foot weights that blend between pedal and ground, and hiding the rider after a crash.
 * The second group follows ProceduralIKHandler; there Posed freezes the bicycle first, so that the
 * test alone sets what the body reads, and the offsets of the chest, hip and head targets can be
 * compared with exact formulas. The last test rides normally again and checks both together.
 */
namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>The rider on the bicycle: getting off and on, the foot and rig weights, and the body motion.</summary>
public sealed class RiderTests : BikeTest
{
    /// <summary>
    /// Looked up afresh on each use, because the bicycle exists only once a test has loaded the
    /// track.
    /// </summary>
    private CyclistAnimController Anim => Bike.GetComponentInChildren<CyclistAnimController>()!;
    private ProceduralIKHandler Body => Bike.GetComponentInChildren<ProceduralIKHandler>()!;
    private static float Weight<T>(SceneObject? holder) where T : RigConstraint => holder!.GetComponent<T>()!.Weight;

    /// <summary>
    /// Holds the key for one frame and releases it for another, so that a second call with the same
    /// key counts as a new press. Two frames have passed when it returns, so states read afterwards
    /// are already two frames old.
    /// </summary>
    private void Press(KeyCode key)
    {
        Keys.Hold(key);
        Run.Step(1, Frame);
        Keys.Release(key);
        Run.Step(1, Frame);
    }

    /// <summary>
    /// The sign of pedal picks the key held for 1.2 s, and 0 leaves the bicycle standing. Return is
    /// then pressed once, and staysOn says whether the rider should still be on.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]      // rolling forward: stays on
    [InlineData(0f, false)]     // standing still: gets off
    [InlineData(-1f, false)]    // rolling backwards: gets off
    public void Return_gets_off_only_at_a_standstill_or_rolling_backwards(float pedal, bool staysOn)
    {
        LoadTrack();
        Seconds(1f);
        if (pedal != 0f)
        {
            var key = pedal > 0f ? KeyCode.UpArrow : KeyCode.DownArrow;
            Keys.Hold(key);
            Seconds(1.2f);
            Keys.Release(key);
        }
        // Read before the press, which itself takes two frames in which the speed may change.
        float speed = ForwardSpeed;
        Press(KeyCode.Return);
        Assert.Equal(staysOn, Status.onBike);
        // Guards the setup: it confirms that the pedalling really put the speed on the side of the
        // threshold that the row is about.
        Assert.True(staysOn ? speed > CyclistAnimController.StandStillSpeed : speed <= CyclistAnimController.StandStillSpeed, $"rolling at {speed} m/s");
    }

    [Fact]
    public void Getting_off_shows_the_figure_beside_the_parked_bicycle_and_getting_on_brings_the_rider_back()
    {
        LoadTrack();
        Seconds(1f);
        var anim = Anim;
        Press(KeyCode.Return);
        Assert.False(Status.onBike);
        Assert.Equal(CyclistAnimController.OffBikeState, anim.anim!.CurrentStateName);
        Press(KeyCode.Return);          // a second press inside the cool-down does nothing
        Assert.False(Status.onBike);

        // Samples the blend about halfway; a weight that jumped straight to 0 would miss the
        // range.
        Seconds(0.5f);
        Assert.InRange(anim.rig!.Weight, 0.3f, 0.8f);
        Assert.True(anim.cyclist!.ActiveSelf, "the rider is still climbing off");
        Seconds(1f);
        Assert.Equal(0f, anim.rig.Weight);
        Assert.False(anim.cyclist.ActiveSelf);
        var walker = anim.externalCharacter!;
        Assert.True(walker.ActiveSelf);
        // Converted into the bicycle's frame, so the check holds wherever the bicycle stands: half
        // a metre to its left and slightly forward, within 2 cm.
        Vector3 spot = Bike.Transform.InverseTransformPoint(walker.Transform.Position);
        Assert.True(Vector3.Distance(new Vector3(-0.5f, 0f, 0.1f), spot) < 0.02f, $"the figure stands at {spot}");
        // The sum is wrapped because it can pass a full turn: a bicycle heading of 300 degrees
        // gives 380, which must be compared as 20.
        Assert.Equal(Maths.WrapAngle360(Bike.Transform.EulerAngles.y + 80f), walker.Transform.EulerAngles.y, 1);
        // The body is checked for being frozen only after another second, when the climb off is
        // over.
        Seconds(1f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, Controller.rb.Constraints);

        // By now the cool-down has run out, so this press counts. The figures swap at once, while
        // the rig weight takes until the end of the 1.5 s below to return to 1.
        Press(KeyCode.Return);
        Assert.True(Status.onBike);
        Assert.Equal(CyclistAnimController.OnBikeState, anim.anim.CurrentStateName);
        Assert.True(anim.cyclist.ActiveSelf);
        Assert.False(walker.ActiveSelf);
        Seconds(1.5f);
        Assert.Equal(1f, anim.rig.Weight);
        Assert.True(Controller.Enabled);
        Assert.Equal(RigidbodyConstraints.None, Controller.rb.Constraints);
        Assert.Equal("Idle", anim.anim.CurrentStateName);
    }

    [Fact]
    public void Getting_on_from_the_right_of_the_bicycle_plays_the_mirrored_climb()
    {
        LoadTrack();
        Seconds(1f);
        Press(KeyCode.Return);
        Seconds(2f);
        // Getting off leaves the figure at x = -0.5, on the left. Moving it to +0.5 puts it on the
        // right, which is what selects the flipped state.
        Anim.externalCharacter!.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.1f);
        Run.Step(1, Frame);
        Press(KeyCode.Return);
        Assert.Equal(CyclistAnimController.OnBikeFlippedState, Anim.anim!.CurrentStateName);
    }

    /// <summary>
    /// The ramp is -0.05 + 1.1 t for offset 0 and 1.05 - 1.1 t for offset 1, with t held at 1
    /// beyond the end: at 0.25 the falling one gives 1.05 - 0.275 = 0.775. Running past both ends
    /// means that a clamped weight reaches exactly 0 and 1 a little before t = 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, -0.05f)]
    [InlineData(0, 0.5f, 0.5f)]
    [InlineData(0, 1f, 1.05f)]
    [InlineData(0, 1.5f, 1.05f)]
    [InlineData(1, 0f, 1.05f)]
    [InlineData(1, 0.25f, 0.775f)]
    [InlineData(1, 1f, -0.05f)]
    public void The_weight_ramps_run_past_both_ends(int offset, float t, float expected) =>
        Assert.Equal(expected, CyclistAnimController.RampWeight(offset, t), 4);

    [Fact]
    public void The_left_foot_moves_to_the_pedal_over_one_second_of_physics_steps_and_the_ground_foot_gives_way()
    {
        LoadTrack();
        Seconds(1f);
        var anim = Anim;
        anim.StartRoutine(anim.LeftFootIK(0));
        // The routine has run once: t = one step.
        Assert.Equal(Maths.Clamp01(CyclistAnimController.RampWeight(0, 0.02f)), Weight<TwoBoneIKConstraint>(anim.leftFootIK), 4);
        // Starts at 2 because starting the routine already made the first step. Each frame adds
        // 0.02 to t: frame 2 gives -0.006, clamped to 0, frame 3 gives 0.016, and frame 25 gives
        // 0.5, where both feet weigh the same.
        for (int frame = 2; frame <= 25; frame++)
        {
            Run.Step(1, Frame);
            float w = Maths.Clamp01(CyclistAnimController.RampWeight(0, frame * 0.02f));
            Assert.Equal(w, Weight<TwoBoneIKConstraint>(anim.leftFootIK), 4);
            Assert.Equal(1f - w, Weight<TwoBoneIKConstraint>(anim.leftFootIdleIK), 4);
        }
        Seconds(1f);
        Assert.Equal(1f, Weight<TwoBoneIKConstraint>(anim.leftFootIK));
        Assert.Equal(0f, Weight<TwoBoneIKConstraint>(anim.leftFootIdleIK));
    }

    [Fact]
    public void Starting_stopping_and_pushing_backwards_move_the_left_foot_between_pedal_and_ground()
    {
        LoadTrack();
        Seconds(1f);
        var anim = Anim;
        Transform foot = anim.cyclist!.Transform.FindDeep(RiderFigure.LeftFoot)!;
        Assert.True(foot.Position.y < 0.15f, $"stopped, the left foot should be on the ground, it is at {foot.Position}");

        Keys.Hold(KeyCode.UpArrow);
        Seconds(1.5f);
        Assert.Equal(CyclistAnimController.IdleToStartClip, anim.clipInfoCurrent);
        // Exact equality works because the ramps overshoot and are clamped, so finished weights
        // are precisely 1 and 0.
        Assert.Equal((1f, 0f), (Weight<TwoBoneIKConstraint>(anim.leftFootIK), Weight<TwoBoneIKConstraint>(anim.leftFootIdleIK)));
        var pedal = Controller.cycleGeometry.lPedal.Transform;
        Assert.True(Vector3.Distance(foot.Position, pedal.Position) < 0.12f, "riding, the left foot is on its pedal");

        Keys.Release(KeyCode.UpArrow);
        Keys.Hold(KeyCode.DownArrow);
        // The brake key is let go just before standstill; held longer it would start pushing the
        // bicycle backwards, which is tested separately below. The frame limit keeps a rider who
        // never stops from hanging the test.
        Assert.True(Run.StepUntil(() => ForwardSpeed < 0.04f, 60 * 8), "the rider should brake");
        Keys.Release(KeyCode.DownArrow);
        Assert.True(Run.StepUntil(() => anim.clipInfoCurrent == CyclistAnimController.IdleClip, 60 * 8), "the rider should stop");
        // Longer than the one-second ramp, which starts only when the clip changes.
        Seconds(1.2f);
        Assert.Equal((0f, 1f), (Weight<TwoBoneIKConstraint>(anim.leftFootIK), Weight<TwoBoneIKConstraint>(anim.leftFootIdleIK)));

        Keys.Hold(KeyCode.DownArrow);
        Assert.True(Run.StepUntil(() => anim.clipInfoCurrent == CyclistAnimController.ReverseClip, 60 * 4), "the rider should push backwards");
        Seconds(1.2f);
        Assert.Equal(0f, Weight<TwoBoneIKConstraint>(anim.leftFootIdleIK));
    }

    [Fact]
    public void After_a_crash_the_rider_stays_hidden_until_R_brings_them_back_on()
    {
        LoadTrack();
        // Replaced before dislodged is set, so that whatever the crash creates from it is a bare
        // object without limbs or joints.
        Status.ragdollPrefab = new Template("Stand-in", () => new SceneObject("Stand-in"));
        Seconds(1f);
        Status.dislodged = true;
        Seconds(0.5f);
        Assert.False(Anim.cyclist!.ActiveSelf);
        Anim.cyclist.SetActive(true);       // something shows it: the next frame hides it again
        Run.Step(1, Frame);
        Assert.False(Anim.cyclist.ActiveSelf);

        Press(KeyCode.R);
        Assert.False(Status.dislodged);
        Assert.True(Anim.cyclist.ActiveSelf);
        Assert.False(Status.instantiatedRagdoll);
        Assert.True(Controller.Enabled);
    }

    // ---- the body motion, from a bicycle whose state the test sets ----

    /// <summary>The rider on a bicycle standing still, its controller off so the test decides what the body reads.</summary>
    private ProceduralIKHandler Posed()
    {
        LoadTrack();
        Seconds(1f);
        // With the controller running, the values set below would be overwritten; with a body that
        // is not kinematic, physics could move the bicycle.
        Controller.Enabled = false;
        Controller.rb.IsKinematic = true;
        Controller.oscillationAmount = 0f;
        // Not zero: the head's height depends on it, and the hop test counts on this value.
        Controller.pickUpSpeed = 0.1f;
        Controller.bunnyHopAmount = 0f;
        Controller.bunnyHopInputState = 0;
        Controller.isAirborne = false;
        Controller.deceleration = Vector3.zero;
        var body = Body;
        // Noise, damping and impact would each add their own offset, so they are silenced and
        // their leftovers cleared. The half second below then lets the targets settle.
        body.noiseProperties.useNoise = false;
        body.animatedNoise = 0f;
        body.bodyDampingProperties.useBodyDamping = false;
        body.yDampChest = body.yDampHip = 0f;
        body.impactDirection = Vector3.zero;
        Seconds(0.5f);
        return body;
    }

    [Fact]
    public void A_hop_released_on_the_ground_springs_the_body_up_for_a_seventh_of_a_second_and_lets_it_sink_back_slowly()
    {
        var body = Posed();
        // -1 is the released state of the hop. One frame of it is enough to set the trigger to 1,
        // and in that same frame the spring makes its first rise of 7 per second.
        Controller.bunnyHopInputState = -1;
        Run.Step(1, Frame);
        Controller.bunnyHopInputState = 0;
        Assert.Equal(1f, body.delayBunnyHopCounterWeight, 4);
        Assert.Equal(7f * Frame, body.bunnyHopCounterWeight, 4);

        // t starts after the triggering frame, so the peak can show up slightly before 1/7 s; the
        // range below allows for that.
        float peak = 0f, peakAt = 0f, t = 0f;
        while (t < 0.5f)
        {
            Run.Step(1, Frame);
            t += Frame;
            if (body.bunnyHopCounterWeight > peak) { peak = body.bunnyHopCounterWeight; peakAt = t; }
        }
        // The trigger lasts 1/7 s; the spring rises at 7/s meanwhile (reaching 1) and then sinks at 1.2/s.
        Assert.InRange(peakAt, 1f / 7f - 2 * Frame, 1f / 7f + Frame);
        Assert.Equal(1f, peak, 2);
        Assert.Equal(peak - 1.2f * (t - peakAt), body.bunnyHopCounterWeight, 2);

        // Chest, hip and head rise by 0.2, 0.2 and 1.5 of it (as it was before this frame's update).
        float w = body.bunnyHopCounterWeight;
        Run.Step(1, Frame);
        Assert.Equal(0.2f * w, body.chestIKTarget!.Transform.LocalPosition.y - body.chestOffset.y, 3);
        Assert.Equal(0.2f * w, body.hipIKTarget!.Transform.LocalPosition.y - body.hipOffset.y, 3);
        // With pickUpSpeed at 0.1 the head rests at 1 - 0.15 = 0.85 above its offset; a spring of
        // 0.5 would add another 0.75.
        Assert.Equal(1f - 1.5f * Controller.pickUpSpeed + 1.5f * w, body.headIKTarget!.Transform.LocalPosition.y - body.headOffset.y, 3);
    }

    [Fact]
    public void A_hop_released_in_the_air_does_not_spring_the_body()
    {
        var body = Posed();
        Controller.isAirborne = true;
        Controller.bunnyHopInputState = -1;
        // Twice as long as a spring takes to peak, with the released state held throughout, so a
        // late start would show too.
        Seconds(0.3f);
        Assert.Equal(0f, body.bunnyHopCounterWeight);
    }

    [Fact]
    public void At_10_degrees_of_roll_chest_and_hip_shift_sideways_by_the_tangent()
    {
        var body = Posed();
        var e = Bike.Transform.EulerAngles;
        Bike.Transform.Rotation = Quaternion.Euler(e.x, e.y, 10f);
        Seconds(1f);
        // The tangent of 10 degrees is about 0.176, times 1.2 gives 0.212, scaled by the two body
        // factors. The check below matters because a factor near zero would let the comparisons
        // pass without any shift.
        float shift = MathF.Tan(10f * Maths.Deg2Rad) * 1.2f * body.centered * body.stuntModeBody;
        Assert.True(shift > 0.05f, "the test needs a visible shift");
        Assert.Equal(shift, body.chestIKTarget!.Transform.LocalPosition.x - body.chestOffset.x, 4);
        Assert.Equal(shift, body.hipIKTarget!.Transform.LocalPosition.x - body.hipOffset.x, 4);
    }

    [Fact]
    public void The_noise_changes_at_random_intervals_and_every_second_change_returns_to_rest()
    {
        var body = Posed();
        body.noiseProperties = new NoiseProperties { useNoise = true, noiseRange = 0.3f, speedScale = 4f };
        // Counting restarts at 0, so odd counts are the returns to rest and even counts the new
        // random goals.
        body.returnToOrg = 0;
        body.snapTime = 0f;
        body.randomTime = 0f;
        var changes = new List<(float At, int Count, float Goal)>();
        int last = body.returnToOrg;
        for (int i = 0; i < 60 * 20; i++)
        {
            Run.Step(1, Frame);
            if (body.returnToOrg == last) continue;
            last = body.returnToOrg;
            changes.Add((Time.GameTime, last, body.perlinNoise));
        }
        Assert.True(changes.Count > 15, $"only {changes.Count} changes in 20 s");
        // A change waits at least 1/speedScale = 0.25 s. Changes are seen once per frame, so the
        // upper bound has two frames of slack. Goals stay within half of noiseRange: 0.3 gives
        // 0.15 either way.
        for (int i = 1; i < changes.Count; i++)
            Assert.InRange(changes[i].At - changes[i - 1].At, 1f / 4f, 1.1f + 2 * Frame);
        Assert.All(changes.Where(c => c.Count % 2 == 1), c => Assert.Equal(0f, c.Goal));
        Assert.Contains(changes, c => c.Count % 2 == 0 && c.Goal != 0f);
        Assert.All(changes, c => Assert.InRange(c.Goal, -0.15f, 0.15f));
    }

    [Fact]
    public void Riding_sways_the_body_with_the_pedalling_and_keeps_hands_and_feet_on_the_bicycle()
    {
        LoadTrack();
        Seconds(1f);
        Keys.Hold(KeyCode.UpArrow);
        Keys.Hold(KeyCode.LeftShift);
        // Gets past the start, so that the loop measures steady pedalling.
        Seconds(3f);
        var body = Body;
        var cyclist = Anim.cyclist!.Transform;
        var g = Controller.cycleGeometry;
        float lowX = float.MaxValue, highX = float.MinValue;
        for (int i = 0; i < 60; i++)
        {
            Run.Step(1, Frame);
            float x = body.chestIKTarget!.Transform.LocalPosition.x;
            lowX = MathF.Min(lowX, x);
            highX = MathF.Max(highX, x);
            Assert.True(Vector3.Distance(cyclist.FindDeep(RiderFigure.LeftHand)!.Position, g.handles.Transform.Find("LeftHandTarget")!.Position) < 0.01f, "left hand off the grip");
            Assert.True(Vector3.Distance(cyclist.FindDeep(RiderFigure.RightHand)!.Position, g.handles.Transform.Find("RightHandTarget")!.Position) < 0.01f, "right hand off the grip");
            Assert.True(Vector3.Distance(cyclist.FindDeep(RiderFigure.RightFoot)!.Position, g.rPedal.Transform.Find("RightFootTarget")!.Position) < 0.01f, "right foot off the pedal");
        }
        Assert.True(highX - lowX > 0.02f, $"the chest should sway with the pedals, it moved {highX - lowX:F3} m");
    }
}
