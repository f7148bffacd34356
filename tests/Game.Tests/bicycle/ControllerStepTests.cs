namespace HazardRide.Game.Tests.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Input;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The physics step in isolation. A recording state outside the three known ones makes the input
/// step read nothing, so a test can set the input values itself.
/// </summary>
public sealed class ControllerStepTests : BikeTest
{
    private const RecordingState ReadsNothing = (RecordingState)3;
    private const float Step = 0.02f;

    /// <summary>A bicycle floating in empty space (no gravity, nothing under it) with its inputs held by the test.</summary>
    private void LoadInSpace()
    {
        InputState.For(Engine).Backend = Keys;
        Run.Load("space", () => Bike = BikeTestTrack.Bicycle(Vector3.zero));
        Controller = Bike.GetComponent<BicycleController>()!;
        PhysicsWorld.Of(Engine).Gravity = Vector3.zero;
        Controller.wayPointSystem.recordingState = ReadsNothing;
        Run.Step(1, 0.001f); // set-up, no physics step yet
    }

    private Rigidbody[] Bodies => Bike.GetComponentsInChildren<Rigidbody>();

    private Vector3 Momentum() => Bodies.Aggregate(Vector3.zero, (p, b) => p + b.Mass * b.Velocity);

    private void SetForwardSpeed(float v)
    {
        foreach (var b in Bodies) { b.Velocity = new Vector3(0f, 0f, v); b.AngularVelocity = Vector3.zero; }
    }

    /// <summary>Forward momentum gained over one physics step with the given input (drag removed by a run without input).</summary>
    private float PushOverOneStep(float speed, float axis)
    {
        float Measure(float a)
        {
            SetForwardSpeed(speed);
            Controller.customAccelerationAxis = a;
            Controller.rawCustomAccelerationAxis = a;
            float before = Momentum().z;
            Run.Step(1, Step);
            return Momentum().z - before;
        }
        float idle = Measure(0f);
        return Measure(axis) - idle;
    }

    // The level bicycle's acceleration curve gives 380 N at full backward input and 260 N at full
    // forward input; one physics step lasts 0.02 s.
    [Theory]
    // rolling forward slowly: backward push and brake together, (0.5 + 2) × 380 N × 0.02 s
    [InlineData(1f, -19f)]
    // rolling forward above the reversing speed: the brake alone, 2 × 380 × 0.02
    [InlineData(4f, -15.2f)]
    // rolling backwards slowly: the backward push alone, 0.5 × 380 × 0.02
    [InlineData(-1f, -3.8f)]
    // rolling backwards fast: nothing
    [InlineData(-3f, 0f)]
    public void Backward_input_pushes_back_below_the_reversing_speed_and_brakes_while_rolling_forward(float speed, float momentum)
    {
        LoadInSpace();
        Assert.Equal(380f, Controller.accelerationCurve.Evaluate(-1f));
        Assert.Equal(momentum, PushOverOneStep(speed, -1f), 1);
    }

    [Theory]
    [InlineData(true, false, 1f)]    // airborne: no pedalling push
    [InlineData(true, false, -1f)]   // airborne: no brake, no backward push
    [InlineData(false, true, 1f)]    // hopping
    [InlineData(false, true, -1f)]
    public void In_the_air_and_in_a_hop_the_frame_gets_no_push_and_no_brake_but_the_rear_wheel_is_still_driven(bool airborne, bool hopping, float axis)
    {
        LoadInSpace();
        // Out in space no ground ray hits, so the state set here stays.
        Controller.isAirborne = airborne;
        Controller.isBunnyHopping = hopping;
        Assert.Equal(0f, PushOverOneStep(1f, axis), 2);
        if (axis > 0f) Assert.True(Vector3.Dot(Controller.rWheelRb.AngularVelocity, Bike.Transform.Right) > 0.5f, "the pedals should still turn the rear wheel");
    }

    [Fact]
    public void Without_sprint_the_limit_decays_towards_the_relaxed_speed_by_dt_a_step_and_the_drive_waits_below_it()
    {
        LoadInSpace();
        Controller.sprint = false;
        Controller.currentTopSpeed = Controller.topSpeed;
        SetForwardSpeed(11.95f);
        Run.Step(1, Step);
        // From the top speed 12 towards the relaxed 12 × 0.6 = 7.2 by 0.02 of the gap: 12 − 4.8 × 0.02.
        Assert.Equal(11.904f, Controller.currentTopSpeed, 4);

        // Above the new limit the pedals push nothing; below it they do: 260 N × 0.02 s.
        Assert.Equal(0f, PushOverOneStep(11.95f, 1f), 1);
        Assert.Equal(5.2f, PushOverOneStep(10f, 1f), 1);
    }

    [Theory]
    // sum of static and dynamic friction → share of the sideways slide kept after one step
    [InlineData(0f, 0f, 1f)]        // 0: the ratio is infinite and limited to 1, no correction
    [InlineData(0.3f, 0.2f, 1f)]    // below 1: nothing is taken away
    [InlineData(0.6f, 0.4f, 1f)]    // exactly 1
    [InlineData(1.2f, 0.8f, 0.5f)]  // 2: halved
    [InlineData(2f, 2f, 0.25f)]     // 4: quartered
    public void A_wheel_on_the_ground_keeps_one_over_its_friction_sum_of_its_sideways_slide_and_its_material_takes_the_friction(float staticFriction, float dynamicFriction, float kept)
    {
        LoadTrack();
        Controller.wayPointSystem.recordingState = ReadsNothing;
        Seconds(1f);
        var grip = Controller.wheelFrictionSettings;
        grip.fFriction = grip.rFriction = new Vector2(staticFriction, dynamicFriction);
        var probe = Probe();
        // The bicycle faces +z, so a slide along x is straight sideways for both wheels.
        foreach (var wheel in new[] { Controller.fWheelRb, Controller.rWheelRb }) wheel.Velocity = new Vector3(2f, 0f, 0f);
        Run.Step(1, Step);

        Assert.Equal(2f * kept, probe.Steps[^1].FrontVx, 3);
        Assert.Equal(2f * kept, probe.Steps[^1].RearVx, 3);
        Assert.Equal((staticFriction, dynamicFriction), (grip.fPhysicMaterial.StaticFriction, grip.fPhysicMaterial.DynamicFriction));
        Assert.Equal((staticFriction, dynamicFriction), (grip.rPhysicMaterial.StaticFriction, grip.rPhysicMaterial.DynamicFriction));
    }

    [Theory]
    [InlineData(false)]     // nothing under it at all
    [InlineData(true)]      // ground a metre and more below it
    public void A_wheel_with_no_ground_under_it_keeps_its_sideways_slide_whatever_the_friction(bool groundFarBelow)
    {
        if (groundFarBelow)
        {
            LoadTrack(start: new Vector3(0f, 1f, 0f));
            Controller.wayPointSystem.recordingState = ReadsNothing;
            PhysicsWorld.Of(Engine).Gravity = Vector3.zero;
            Run.Step(1, 0.001f);
        }
        else LoadInSpace();
        Controller.wheelFrictionSettings.fFriction = Controller.wheelFrictionSettings.rFriction = new Vector2(2f, 2f);
        var probe = Probe();
        foreach (var wheel in new[] { Controller.fWheelRb, Controller.rWheelRb }) wheel.Velocity = new Vector3(2f, 0f, 0f);
        Run.Step(1, Step);
        Assert.Equal((2f, 2f), (probe.Steps[^1].FrontVx, probe.Steps[^1].RearVx));
    }

    [Theory]
    // With the pedals at 0° (sin(−90°) = −1), the least pick-up 0.1, a sway size of 2, full
    // pedalling input and full lean input, at each speed:
    //  sway        −0.2 × clamp(limit 12 / speed, 1, 1.5)
    //  its steer   sway × 0.2 (the steer share) × the same clamp
    //  lean        −22° (the lean curve at 1) × min(0.1 × speed, 1)
    [InlineData(0f, -0.3f, -0.09f, 0f)]         // standing still the ratio is infinite: 1.5
    [InlineData(4f, -0.3f, -0.09f, -8.8f)]      // 3, limited to 1.5
    [InlineData(10f, -0.24f, -0.0576f, -22f)]   // 1.2; the lean is full from 10 m/s on
    [InlineData(12f, -0.2f, -0.04f, -22f)]      // at the limit: 1
    public void The_sway_and_its_steering_grow_by_up_to_half_as_the_bicycle_slows_and_the_lean_grows_with_speed(float speed, float sway, float steer, float lean)
    {
        LoadInSpace();
        Controller.oscillationAmount = 2f;
        Controller.sprint = true;           // the limit stays at the top speed, 12
        Controller.crankSpeed = 0f;
        Controller.customAccelerationAxis = 1f;   // pedalling (no raw input: nothing pushes)
        Controller.customLeanAxis = 1f;
        SetForwardSpeed(speed);
        Run.Step(1, Step);
        Assert.Equal(sway, Controller.cycleOscillation, 4);
        Assert.Equal(steer, Controller.oscillationSteerEffect, 4);
        Assert.Equal(lean, Controller.turnLeanAmount, 3);
    }

    [Theory]
    // heading → the front wheel pivot's world tilt: the steering axis' 10° resolved into world x
    // and z by the heading, −10 × (sin, cos) of it
    [InlineData(0f, 0f, 350f)]
    [InlineData(90f, 350f, 0f)]
    public void Steering_turns_the_bars_fork_and_front_wheel_and_the_crank_carries_the_pedals_half_a_turn_apart(float heading, float tiltX, float tiltZ)
    {
        LoadInSpace();
        Bike.Transform.Rotation = Quaternion.Euler(0f, heading, 0f);
        Controller.oscillationAmount = 0f;  // no sway rolling the frame (and what hangs from it) after the visuals are set
        Controller.customSteerAxis = 1f;    // full right at a standstill: the steering curve gives 45°
        Controller.crankSpeed = 51f;        // not pedalled, it drops 6° in the step, to 45°
        Run.Step(1, Step);
        var g = Controller.cycleGeometry;

        Assert.Equal(45f, g.handles.Transform.LocalEulerAngles.y, 2);
        // The fork turns with the bars and tilts by the steering axis' 10°.
        Assert.Equal(new Vector3(0f, 45f, 350f), Round(g.lowerFork.Transform.LocalEulerAngles));
        Assert.Equal(new Vector3(tiltX, 45f, tiltZ), Round(g.fWheelVisual.Transform.EulerAngles));
        // At 45° the right pedal is 0.17 m × (cos 45°, sin 45°) = 0.120 m up and ahead of its
        // circle's centre, the left one as far down and behind.
        var pedals = Controller.pedalAdjustments;
        Assert.Equal(45f, Controller.crankSpeed, 3);
        Assert.True((g.rPedal.Transform.LocalPosition - (pedals.rPedalOffset + new Vector3(0f, 0.1202f, 0.1202f))).magnitude < 1e-3f);
        Assert.True((g.lPedal.Transform.LocalPosition - (pedals.lPedalOffset + new Vector3(0f, -0.1202f, -0.1202f))).magnitude < 1e-3f);
        // The chain ring turns with the crank, the sprocket with the rear wheel.
        Assert.True(Quaternion.Angle(g.crank.Transform.Rotation, g.fGear!.Transform.Rotation) < 0.01f);
        Assert.True(Quaternion.Angle(Controller.rPhysicsWheel.Transform.Rotation, g.rGear!.Transform.Rotation) < 0.01f);
    }

    // Euler angles to a tenth of a degree, with a hair below 360° read as 0°.
    private static Vector3 Round(Vector3 e) => new(Tenth(e.x), Tenth(e.y), Tenth(e.z));
    private static float Tenth(float angle) => MathF.Round(Maths.WrapAngle360(angle + 0.01f) - 0.01f, 1);

    [Theory]
    [InlineData(50f, 44f)]      // above the resting angle: 6° a step
    [InlineData(12f, 6f)]       // and it may undershoot
    [InlineData(5f, 5.5f)]      // below it: eases by 5·dt of the gap
    [InlineData(10.7f, 10.7f)]  // whole degrees equal: stays
    public void When_not_pedalling_the_crank_returns_to_its_resting_angle(float from, float after)
    {
        LoadTrack();
        Controller.wayPointSystem.recordingState = ReadsNothing;
        Seconds(1f);
        Assert.Equal(10f, Controller.restingCrank);
        Controller.customAccelerationAxis = 0f;
        Controller.crankSpeed = from;
        Run.Step(1, Step);
        Assert.Equal(after, Controller.crankSpeed, 3);
    }

    [Theory]
    // steering spins the frame about the vertical, to the right for a right input
    [InlineData(1f, 0f, 0f, 1f, 0f)]
    // pedal input flips it backwards about its own right axis
    [InlineData(0f, 1f, 1f, 0f, -1f)]
    public void With_freestyle_on_air_time_above_the_threshold_is_a_stunt_that_the_inputs_spin(float steer, float raw, float acceleration, float upSpin, float rightSpin)
    {
        LoadTrack(start: new Vector3(0f, 8f, 0f));
        Controller.airTimeSettings.freestyle = true;
        Controller.wayPointSystem.recordingState = ReadsNothing;
        Run.Step(2, Frame);
        Controller.customSteerAxis = steer;
        Controller.rawCustomAccelerationAxis = raw;
        Controller.customAccelerationAxis = acceleration;
        Run.Step(12, Frame);

        Assert.True(Controller.stuntMode);
        Assert.Equal(Bike.GetComponent<BoxCollider>()!.Center, Controller.rb.CenterOfMass);
        Vector3 w = Controller.rb.AngularVelocity;
        AssertSpin(upSpin, Vector3.Dot(w, Vector3.up));
        AssertSpin(rightSpin, Vector3.Dot(w, Bike.Transform.Right));

        // The first ray hit at or below the threshold ends it, and the riding centre of mass returns.
        Controller.customSteerAxis = Controller.rawCustomAccelerationAxis = Controller.customAccelerationAxis = 0f;
        Seconds(3f);
        Assert.False(Controller.stuntMode);
        Assert.Equal(Controller.centerOfMassOffset, Controller.rb.CenterOfMass);
    }

    // A spin of at least 1 rad/s in the given direction, or next to none about that axis.
    private static void AssertSpin(float direction, float rate)
    {
        if (direction == 0f) Assert.True(MathF.Abs(rate) < 0.5f, $"spinning at {rate} rad/s about an axis no input acts on");
        else Assert.True(direction * rate > 1f, $"spinning at {rate} rad/s instead of {direction} × more than 1");
    }

    [Fact]
    public void A_bicycle_placed_tilted_starts_upright_with_its_heading()
    {
        InputState.For(Engine).Backend = Keys;
        Run.Load("tilted", () =>
        {
            BikeTestTrack.Ground();
            Bike = BicycleTemplate.Build(new Vector3(0f, 0.5f, 0f), Quaternion.Euler(20f, 90f, 30f));
        });
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 90f, 0f), Bike.Transform.Rotation) < 0.01f);
    }

    /// <summary>Looks at the frame right after the controller's physics step, before the world moves it.</summary>
    private sealed class AfterControllerProbe : Behaviour
    {
        public readonly List<(float Roll, float Lean, float FrontWheelRoll, int Impact, bool Airborne, float Resting, float FrontVy, float RearVy, float FrontVx, float RearVx)> Steps = new();
        public BicycleController Bike = null!;

        protected override void OnPhysicsStep()
        {
            float lean = Bike.turnLeanAmount + Bike.cycleOscillation + Bike.groundZ;
            Steps.Add((Bike.Transform.EulerAngles.z, Maths.WrapAngle360(lean), Maths.DeltaAngle(0f, Bike.fPhysicsWheel.Transform.EulerAngles.z), Bike.impactFrames, Bike.isAirborne, Bike.restingCrank,
                Bike.fWheelRb.Velocity.y, Bike.rWheelRb.Velocity.y, Bike.fWheelRb.Velocity.x, Bike.rWheelRb.Velocity.x));
        }
    }

    private AfterControllerProbe Probe()
    {
        var p = Bike.AddComponent<AfterControllerProbe>();
        p.Bike = Controller;
        return p;
    }

    [Fact]
    public void With_freestyle_off_the_roll_is_exactly_the_lean_plus_the_sway_after_every_step_and_the_front_wheel_has_none()
    {
        LoadTrack(buttons: true);
        Seconds(0.5f);
        var probe = Probe();
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        Seconds(3f);
        Keys.Hold(KeyCode.A);
        Seconds(2f);
        Assert.True(probe.Steps.Count > 200);
        Assert.Contains(probe.Steps, s => MathF.Abs(Maths.DeltaAngle(0f, s.Lean)) > 10f);
        Assert.All(probe.Steps, s =>
        {
            Assert.True(MathF.Abs(Maths.DeltaAngle(s.Lean, s.Roll)) < 0.01f, $"roll {s.Roll} instead of {s.Lean}");
            // The front wheel stands upright however far the frame leans; it hangs from the frame, so
            // all it rolls by is the frame's roll change since it was set (a sway step is up to 2°).
            Assert.True(MathF.Abs(s.FrontWheelRoll) < 3f, $"front wheel roll {s.FrontWheelRoll} with the frame at {s.Roll}");
        });
        AssertRidingIntact();
    }

    [Fact]
    public void A_hard_landing_opens_a_window_that_counts_as_air_time_and_keeps_the_wheels_from_bouncing_up()
    {
        LoadTrack(start: new Vector3(0f, 2.5f, 0f));
        var probe = Probe();
        Seconds(2f);
        int start = probe.Steps.FindIndex(s => s.Impact == 30);
        Assert.True(start > 0, "the landing did not open the window");
        var window = probe.Steps.Skip(start).TakeWhile(s => s.Impact > 0).ToList();
        // The triggering step and the 15 after it, unless it is re-triggered.
        Assert.True(window.Count >= 16, $"window of {window.Count} steps");
        Assert.Equal(15, window[1].Impact);
        Assert.All(window, s =>
        {
            Assert.True(s.Airborne);
            Assert.Equal(100f, s.Resting);
            Assert.True(s.FrontVy <= 0f && s.RearVy <= 0f, "a wheel moved up inside the window");
        });
        Assert.False(probe.Steps[^1].Airborne);
        Assert.Equal(10f, probe.Steps[^1].Resting);
    }

    [Fact]
    public void A_bump_on_flat_ground_kicks_the_front_wheel_up_hard_but_is_not_a_landing()
    {
        const float bumpZ = 30f;
        LoadTrack(buttons: true, extras: () => BikeTestTrack.Block("Bump", new Vector3(0f, 0.05f, bumpZ), new Vector3(4f, 0.1f, 0.4f)));
        Seconds(0.5f);
        Keys.Hold(KeyCode.W); Keys.Hold(KeyCode.LeftShift);
        SecondsUntil(() => Position.z > bumpZ - 5f, 10f);
        var probe = Probe();
        float hardestKick = 0f;
        while (Position.z < bumpZ + 5f)
        {
            Run.Step(1, Frame);
            hardestKick = MathF.Max(hardestKick, Controller.deceleration.y);
        }
        // As sharp as a landing's upward jolt, but the wheel was not falling before it.
        Assert.True(hardestKick > 200f, $"the bump only kicked the wheel up at {hardestKick} m/s²");
        Assert.All(probe.Steps, s => Assert.Equal((0, false), (s.Impact, s.Airborne)));
    }

    [Fact]
    public void A_hop_released_in_the_air_gives_no_push_but_still_clears_half_a_second_later()
    {
        LoadTrack(start: new Vector3(0f, 4f, 0f));
        Run.Step(3, Frame);
        Assert.True(Controller.isAirborne);
        Keys.Hold(KeyCode.Space);
        Run.Step(6, Frame);
        Assert.True(Controller.isBunnyHopping);
        float vyBefore = Controller.rb.Velocity.y;
        Keys.Release(KeyCode.Space);
        Run.Step(1, Frame);
        Assert.Equal(-1, Controller.bunnyHopInputState);
        // Only gravity acted over the frame: no jump.
        Assert.True(Controller.rb.Velocity.y <= vyBefore + 0.01f, $"vy went from {vyBefore} to {Controller.rb.Velocity.y}");
        Seconds(0.45f);
        Assert.True(Controller.isBunnyHopping);
        Seconds(0.1f);
        Assert.False(Controller.isBunnyHopping);
    }

    [Fact]
    public void A_hop_on_the_ground_lifts_the_frame_by_the_charge_times_the_strength_in_one_frame()
    {
        LoadTrack();
        Seconds(1f);
        Keys.Hold(KeyCode.Space);
        Seconds(1f);
        float charge = Controller.bunnyHopAmount;
        // Held, the charge settles near 1 − 8 × 1/60 = 0.867; the pedals wait level for the jump.
        Assert.Equal(0.867f, charge, 2);
        Assert.Equal((100f, false), (Controller.restingCrank, Controller.isAirborne));
        float vy = Controller.rb.Velocity.y;
        Keys.Release(KeyCode.Space);
        Run.Step(1, Frame);
        Assert.Equal(charge, Controller.bunnyHopAmount, 4);
        Run.Step(1, Frame);
        Assert.True(Controller.rb.Velocity.y > vy + 0.5f * charge * Controller.bunnyHopStrength, "the frame did not jump");
    }
}
