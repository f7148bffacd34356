namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

public sealed partial class BicycleController
{
    /// <summary>Ground closer than this below a wheel's centre counts as contact for the grip correction.</summary>
    private const float WheelGroundDistance = 0.5f;
    /// <summary>The frame ray starts this far above the frame; a longer way down means air time.</summary>
    private const float AirborneDistance = 1.5f;

    /// <summary>The part of <see cref="cycleOscillation"/> that rolls and steers the frame this step.</summary>
    private float swayOnFrame;

    protected override void OnPhysicsStep()
    {
        float dt = Time.DeltaTime;
        float v = rb.Velocity.magnitude;
        var frame = Transform;
        Vector3 e = frame.EulerAngles;
        Vector3 forward = frame.Forward, right = frame.Right;
        float steer = customSteerAxis * steerAngle.Evaluate(v);

        // Front wheel: the frame's pitch and heading turned by the steering, with no roll.
        fPhysicsWheel.Transform.Rotation = Quaternion.Euler(e.x, e.y + steer + oscillationSteerEffect, 0f);
        fPhysicsWheelConfigJoint.Axis = Vector3.right;

        Drive(v, dt, forward, right);

        rb.CenterOfMass = stuntMode ? Required(frameBox, "the frame's box collider").Center : Vector3.zero + centerOfMassOffset;

        SteeringVisuals(e, steer);
        CrankAndPedals(dt);
        SwayAndLean(v, dt);
        WheelGrip();
        HardLandings(dt);
        GroundAndAirTime(right);
        FrameAttitude(dt);
    }

    private void Drive(float v, float dt, Vector3 forward, Vector3 right)
    {
        float target = sprint ? topSpeed : topSpeed * relaxedSpeed;
        currentTopSpeed = Maths.Lerp(currentTopSpeed, target, dt);

        bool onGround = !isAirborne && !isBunnyHopping;
        if (v < currentTopSpeed && rawCustomAccelerationAxis > 0f)
        {
            rWheelRb.AddTorque(right * (torque * customAccelerationAxis), ForceMode.Force);
            if (onGround) rb.AddForce(forward * accelerationCurve.Evaluate(customAccelerationAxis), ForceMode.Force);
        }
        if (v < reversingSpeed && rawCustomAccelerationAxis < 0f && onGround)
            rb.AddForce(forward * (accelerationCurve.Evaluate(customAccelerationAxis) * -0.5f), ForceMode.Force);

        float forwardSpeed = Transform.InverseTransformDirection(rb.Velocity).z;
        isReversing = forwardSpeed < 0f;
        if (rawCustomAccelerationAxis < 0f && forwardSpeed >= 0f && onGround)
            rb.AddForce(forward * (accelerationCurve.Evaluate(customAccelerationAxis) * -2f), ForceMode.Force);
    }

    private void SteeringVisuals(Vector3 e, float steer)
    {
        // The visuals show five times the sway's steering that the physics wheel gets.
        float s = steer + 5f * oscillationSteerEffect;
        float tilt = customSteerAxis * axisAngle;
        cycleGeometry.handles.Transform.LocalRotation = Quaternion.Euler(0f, s, 0f) * initialHandlesRotation;
        cycleGeometry.lowerFork.Transform.LocalRotation = Quaternion.Euler(0f, s, -tilt) * initialLowerForkLocalRotaion;
        float yaw = e.y * Maths.Deg2Rad;
        xQuat = MathF.Sin(yaw);
        zQuat = MathF.Cos(yaw);
        cycleGeometry.fWheelVisual.Transform.Rotation = Quaternion.Euler(-tilt * xQuat, s, -tilt * zQuat);
        fWheelMesh.LocalRotation = cycleGeometry.RWheel.Transform.Rotation;
    }

    private void CrankAndPedals(float dt)
    {
        crankCurrentQuat = cycleGeometry.RWheel.Transform.EulerAngles.x;
        if (customAccelerationAxis > 0f && !isAirborne && !isBunnyHopping)
        {
            float r = Maths.Repeat(crankLastQuat - crankCurrentQuat, 360f);
            float d = r > 180f ? r - 360f : r;
            crankSpeed = (crankSpeed + MathF.Sqrt(customAccelerationAxis * MathF.Abs(d * pedalAdjustments.pedalingSpeed))) % 360f;
        }
        else
        {
            float whole = MathF.Floor(crankSpeed);
            if (whole > restingCrank) crankSpeed -= 6f;
            else if (whole < restingCrank) crankSpeed = Maths.Lerp(crankSpeed, restingCrank, 5f * dt);
        }
        crankLastQuat = crankCurrentQuat;

        var crank = cycleGeometry.crank.Transform;
        crank.LocalRotation = Quaternion.Euler(crankSpeed, 0f, 0f);
        float a = crankSpeed * Maths.Deg2Rad;
        float radius = pedalAdjustments.crankRadius;
        // The left pedal sits half a turn from the right one: cos(a + 180) = −cos a, sin(a + 180) = −sin a.
        cycleGeometry.lPedal.Transform.LocalPosition = pedalAdjustments.lPedalOffset + radius * new Vector3(0f, -MathF.Cos(a), -MathF.Sin(a));
        cycleGeometry.rPedal.Transform.LocalPosition = pedalAdjustments.rPedalOffset + radius * new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
        if (cycleGeometry.fGear) cycleGeometry.fGear!.Transform.Rotation = crank.Rotation;
        if (cycleGeometry.rGear) cycleGeometry.rGear!.Transform.Rotation = rPhysicsWheel.Transform.Rotation;
    }

    private void SwayAndLean(float v, float dt)
    {
        bool pickUp = (v > 5f && sprint && !isReversing) || isAirborne || isBunnyHopping;
        pickUpSpeed = Maths.Clamp(pickUpSpeed + (pickUp ? 2f : -2f) * dt, 0.1f, 1f);
        // At standstill the ratios are infinite and clamp to 1.5.
        float relaxedRatio = Maths.Clamp(currentTopSpeed / v, 1f, 1.5f);
        float topRatio = Maths.Clamp(topSpeed / v, 1f, 1.5f);
        cycleOscillation = pickUpSpeed * MathF.Sin(-(crankSpeed + 90f) * Maths.Deg2Rad) * oscillationAmount * relaxedRatio;
        // In a hop and in the air the pedals are parked (they rest at 100°, where the sway is not
        // zero) while the sway is at its strongest. The rider still shows it, but it must not lean
        // or steer the frame then: a frame leaning by it hops sideways, a wheel steered by it turns
        // the run-up, and every hop would land several degrees off its line.
        swayOnFrame = isAirborne || isBunnyHopping ? 0f : cycleOscillation;
        turnLeanAmount = -leanCurve.Evaluate(customLeanAxis) * MathF.Min(0.1f * v, 1f);
        oscillationSteerEffect = swayOnFrame * Maths.Clamp01(customAccelerationAxis) * oscillationAffectSteerRatio * topRatio;
    }

    private void WheelGrip()
    {
        var grip = wheelFrictionSettings;
        grip.fPhysicMaterial.StaticFriction = grip.fFriction.x;
        grip.fPhysicMaterial.DynamicFriction = grip.fFriction.y;
        grip.rPhysicMaterial.StaticFriction = grip.rFriction.x;
        grip.rPhysicMaterial.DynamicFriction = grip.rFriction.y;
        KeepSideGrip(fWheelRb, fPhysicsWheel.Transform, grip.fFriction);
        KeepSideGrip(rWheelRb, rPhysicsWheel.Transform, grip.rFriction);
    }

    // A wheel on the ground loses part of its sideways slide every step: the more friction, the more.
    private void KeepSideGrip(Rigidbody wheel, Transform wheelTransform, Vector2 friction)
    {
        if (!Physics.Raycast(wheelTransform.Position, Vector3.down, out hit, float.PositiveInfinity, GroundRayMask, TriggerQuery.Ignore)) return;
        if (hit.Distance >= WheelGroundDistance) return;
        Vector3 local = wheelTransform.InverseTransformDirection(wheel.Velocity);
        // A friction sum of 0 gives an infinite ratio, which clamps to 1 (no correction).
        local.x *= Maths.Clamp01(1f / (friction.x + friction.y));
        wheel.Velocity = wheelTransform.TransformDirection(local);
    }

    private void HardLandings(float dt)
    {
        Vector3 front = fWheelRb.Velocity;
        deceleration = (front - lastVelocity) / dt;
        lastVelocity = front;
        impactFrames = Maths.Clamp(impactFrames - 1, 0, 15);
        // The wheel was dropping faster last step and is thrown upwards now: it just hit the ground hard.
        if (deceleration.y > 200f && lastDeceleration.y < -1f) impactFrames = 30;
        lastDeceleration = deceleration;
        if (impactFrames > 0 && inelasticCollision)
        {
            NoUpwardVelocity(fWheelRb);
            NoUpwardVelocity(rWheelRb);
        }
    }

    private static void NoUpwardVelocity(Rigidbody body)
    {
        Vector3 vel = body.Velocity;
        vel.y = -MathF.Abs(vel.y);
        body.Velocity = vel;
    }

    private void GroundAndAirTime(Vector3 right)
    {
        if (!Physics.Raycast(Transform.Position + Vector3.up, Vector3.down, out hit, float.PositiveInfinity, GroundRayMask, TriggerQuery.Ignore)) return;
        if (hit.Distance > AirborneDistance || impactFrames > 0)
        {
            isAirborne = true;
            restingCrank = 100f;
        }
        else if (isBunnyHopping)
        {
            restingCrank = 100f;
        }
        else
        {
            isAirborne = false;
            restingCrank = 10f;
        }

        if (hit.Distance > airTimeSettings.heightThreshold && airTimeSettings.freestyle)
        {
            stuntMode = true;
            float sensitivity = airTimeSettings.airTimeRotationSensitivity;
            rb.AddTorque(Vector3.up * (customSteerAxis * 4f * sensitivity), ForceMode.Impulse);
            rb.AddTorque(right * (rawCustomAccelerationAxis * -3f * sensitivity), ForceMode.Impulse);
        }
        else
        {
            stuntMode = false;
        }
    }

    // The roll is set here every step, so the body must not keep a roll rate of its own: left
    // alone it would build up from gravity and the contacts (the roll never gets to follow it) and
    // come out as jitter and a turning of the heading.
    private void StopRollSpin(Transform frame)
    {
        Vector3 w = rb.AngularVelocity;
        Vector3 f = frame.Forward;
        rb.AngularVelocity = w - Vector3.Dot(w, f) * f;
    }

    private void FrameAttitude(float dt)
    {
        float lean = turnLeanAmount + swayOnFrame + GroundConformity(groundConformity);
        var frame = Transform;
        Vector3 e = frame.EulerAngles;
        if (!airTimeSettings.freestyle)
        {
            frame.Rotation = Quaternion.Euler(e.x, e.y, lean);
            StopRollSpin(frame);
            return;
        }
        if (stuntMode) return;
        float snap = airTimeSettings.groundSnapSensitivity;
        frame.Rotation = isAirborne
            ? Quaternion.Lerp(frame.Rotation, Quaternion.Euler(0f, e.y, lean), dt * snap)
            : Quaternion.Lerp(frame.Rotation, Quaternion.Euler(e.x, e.y, lean), 10f * dt * snap);
    }
}
