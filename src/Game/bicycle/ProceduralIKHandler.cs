namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Moves the rider's hip, chest and head IK targets every frame from the bicycle's state: the
/// body sways with the pedalling, leans into turns and over slopes, ducks and springs up for a
/// hop, gives with bumps and impacts, and, with noise on, fidgets a little. Sits on the riding
/// figure next to its <see cref="CyclistAnimController"/>.
/// </summary>
public sealed class ProceduralIKHandler : Behaviour
{
    public BicycleController? bicycleController;
    public CyclistAnimController? cyclistAnimController;
    public SceneObject? hipIKTarget, chestIKTarget, headIKTarget;
    /// <summary>Limits (x = least, y = most) of the chest, hip and head constraint weights.</summary>
    public Vector2 chestIKRange, hipIKRange, headIKRange;
    public TwoBoneIKConstraint? chestRange;
    public MultiParentConstraint? hipRange;
    public MultiAimConstraint? headRange;
    /// <summary>Hip bob, hip roll with the sway, hip side counter-motion.</summary>
    public float hipVerticalOscillation, hipMovementAggression, hipHorizontalCounterRotation;
    /// <summary>Chest bob, chest side counter-motion, chest twist against the sway.</summary>
    public float chestVerticalOscillation, chestHorizontalCounterRotation, chestMovementAggression;
    /// <summary>This frame's hip and chest vertical and horizontal oscillation.</summary>
    public float hVOsc, hHCOsc, cHCOsc, cVOsc;
    /// <summary>The targets' local positions at start.</summary>
    public Vector3 hipOffset, chestOffset, headOffset;
    /// <summary>0..1: how far the body shifts sideways with the frame's roll.</summary>
    public float centered;
    public NoiseProperties noiseProperties = new();
    /// <summary>The noise goal and the smoothed noise.</summary>
    public float perlinNoise, animatedNoise;
    /// <summary>Time since the last noise change, and the interval until the next.</summary>
    public float snapTime, randomTime;
    /// <summary>Count of noise changes: even ones pick new noise, odd ones go back to 0.</summary>
    public int returnToOrg;
    public BodyDampingProperties bodyDampingProperties = new();
    public float yCurrentPosChest, yLastPosChest, yDampChestCurrent, yDampChest;
    public float yCurrentPosHip, yLastPosHip, yDampHipCurrent, yDampHip;
    /// <summary>The frame's pitch in −180..180.</summary>
    public float xCycleAngle;
    public float initialHipVerticalOscillation;
    public float turnAngleX, distanceToAlignmentX, turnAngleZ, distanceToAlignmentZ;
    public float initialChestRotationX, initialHipRotationX;
    /// <summary>0..1: the spring up after a hop, and what sets it off.</summary>
    public float bunnyHopCounterWeight, delayBunnyHopCounterWeight;
    /// <summary>Blends towards air time: the body from 1 to 0, the rotation hold from 0 to 1.5.</summary>
    public float stuntModeBody = 1f, stuntModeRotation;
    public Vector3 stuntModeHead;
    public Vector3 impactDirection;
    public Vector3 velocity;

    private Transform? hipT, chestT, headT;

    protected override void OnStart()
    {
        bicycleController = Transform.Root.SceneObject.GetComponent<BicycleController>();
        cyclistAnimController = GetComponent<CyclistAnimController>();
        var cac = cyclistAnimController;
        hipRange = cac && cac!.hipIK ? cac.hipIK!.GetComponent<MultiParentConstraint>() : null;
        chestRange = cac && cac!.chestIK ? cac.chestIK!.GetComponent<TwoBoneIKConstraint>() : null;
        headRange = cac && cac!.headIK ? cac.headIK!.GetComponent<MultiAimConstraint>() : null;
        hipT = hipRange is { Sources.Count: > 0 } ? hipRange.Sources[0] : null;
        chestT = chestRange?.Target;
        headT = headRange is { Sources.Count: > 0 } ? headRange.Sources[0] : null;
        hipIKTarget = hipT?.SceneObject;
        chestIKTarget = chestT?.SceneObject;
        headIKTarget = headT?.SceneObject;

        if (hipT is not null) hipOffset = hipT.LocalPosition;
        if (chestT is not null) chestOffset = chestT.LocalPosition;
        if (headT is not null) headOffset = headT.LocalPosition;
        initialHipVerticalOscillation = hipVerticalOscillation;
        initialChestRotationX = chestT is null ? 0f : chestT.EulerAngles.x;
        initialHipRotationX = hipT is null ? 0f : hipT.EulerAngles.x;
    }

    protected override void OnFrame()
    {
        var bc = bicycleController;
        if (!bc || hipT is null || chestT is null || headT is null) return;
        float dt = Time.DeltaTime;
        Vector3 e = bc!.Transform.EulerAngles;
        float pitch = e.x, yaw = e.y, roll = e.z;
        float runSpeed = cyclistAnimController ? cyclistAnimController!.speed : 0f;

        // 1. How strongly each constraint acts.
        if (chestRange is not null) chestRange.Weight = Maths.Clamp(bc.pickUpSpeed, chestIKRange.x, chestIKRange.y);
        if (hipRange is not null) hipRange.Weight = Maths.Clamp(bc.pickUpSpeed, hipIKRange.x, hipIKRange.y);
        if (headRange is not null) headRange.Weight = Maths.Clamp(runSpeed, headIKRange.x, headIKRange.y);

        // 2. Noise: every other change picks a new goal, the ones between go back to rest.
        if (noiseProperties.useNoise)
        {
            animatedNoise = Maths.Lerp(animatedNoise, perlinNoise, 5f * dt);
            snapTime += dt;
            if (snapTime > randomTime)
            {
                randomTime = RandomSource.Range(1f / noiseProperties.speedScale, 1.1f);
                returnToOrg++;
                perlinNoise = returnToOrg % 2 == 0 ? noiseProperties.noiseRange * (Noise.Perlin(10f * Time.GameTime, 0f) - 0.5f) : 0f;
                snapTime = 0f;
            }
        }

        // 3. Bumps: the drop of the fork and of the rear sprocket since last frame, and the braking and impact offset.
        var damping = bodyDampingProperties;
        float I = damping.impactIntensity;
        if (damping.useBodyDamping)
        {
            var g = bc.cycleGeometry;
            if (g.lowerFork) Damp(g.lowerFork.Transform.Position.y, ref yCurrentPosChest, ref yLastPosChest, ref yDampChestCurrent, ref yDampChest, damping.chestDampTime, dt);
            if (g.rGear) Damp(g.rGear!.Transform.Position.y, ref yCurrentPosHip, ref yLastPosHip, ref yDampHipCurrent, ref yDampHip, damping.hipDampTime, dt);
            impactDirection = DampedFollow.Step(impactDirection, bc.deceleration * -0.1f, ref velocity, damping.impactDamping, float.PositiveInfinity, dt);
        }
        Vector3 imp = impactDirection;

        // 4. Slope and roll.
        turnAngleZ = roll > 180f ? roll - 360f : roll;
        distanceToAlignmentZ = MathF.Tan(turnAngleZ * Maths.Deg2Rad) * 1.2f;
        turnAngleX = pitch > 180f ? pitch - 360f : pitch;
        distanceToAlignmentX = Maths.Clamp(MathF.Tan(turnAngleX * Maths.Deg2Rad) * 0.1f, -1f, 1f);

        // 5. Air time blends.
        stuntModeBody = Maths.Lerp(stuntModeBody, bc.isAirborne ? 0f : 1f, 5f * dt);
        stuntModeRotation = Maths.Lerp(stuntModeRotation, bc.isAirborne ? 1.5f : 0f, 5f * dt);

        float c = bc.crankSpeed, A = bc.oscillationAmount;
        float chestDrop = yDampChest * damping.chestDampAmount;

        // 6.–8. Chest.
        cVOsc = chestVerticalOscillation * A * SinDeg(2f * c + 90f);
        cHCOsc = A * SinDeg(c + 90f) * chestHorizontalCounterRotation;
        chestT.LocalPosition = chestOffset + new Vector3(
            distanceToAlignmentZ * centered * stuntModeBody - 0.001f * cHCOsc + 0.05f * I * imp.x,
            chestDrop - 0.001f * cVOsc - 0.01f * bc.bunnyHopAmount + 0.2f * bunnyHopCounterWeight + 0.05f * I * imp.y,
            Maths.Clamp01(-chestDrop) + stuntModeBody * distanceToAlignmentX + 0.05f * I * imp.z);
        var chestTurn = Quaternion.Euler(
            pitch + initialChestRotationX - yDampChest * damping.chestCurveIn + bc.bunnyHopAmount - 15f * bunnyHopCounterWeight,
            yaw + 300f * animatedNoise * (1.5f - bc.pickUpSpeed) - 0.1f * bc.cycleOscillation * chestMovementAggression,
            bc.turnLeanAmount - bc.cycleOscillation);
        chestT.Rotation = Quaternion.Lerp(chestTurn, chestT.Rotation, stuntModeRotation);

        // 9.–11. Hip.
        hVOsc = hipVerticalOscillation * A * SinDeg(2f * c + 90f);
        hHCOsc = A * SinDeg(c + 90f) * hipHorizontalCounterRotation;
        hipT.LocalPosition = hipOffset + new Vector3(
            distanceToAlignmentZ * centered * stuntModeBody - 0.001f * hHCOsc + 0.1f * I * imp.x,
            yDampHip * damping.hipDampAmount - 0.001f * hVOsc - 0.1f * bc.bunnyHopAmount + 0.2f * bunnyHopCounterWeight + 0.1f * I * imp.y,
            stuntModeBody * distanceToAlignmentX - 0.05f * bc.bunnyHopAmount + 0.1f * I * imp.z);
        var hipTurn = Quaternion.Euler(
            pitch + initialHipRotationX - bc.bunnyHopAmount,
            yaw - 300f * animatedNoise * (1.5f - bc.pickUpSpeed) - bc.bunnyHopAmount,
            bc.turnLeanAmount + 0.1f * bc.cycleOscillation * hipMovementAggression);
        hipT.Rotation = Quaternion.Lerp(hipTurn, hipT.Rotation, stuntModeRotation);

        // 12.–13. Head: in freestyle air time it looks where the bicycle flies.
        if (bc.isAirborne && bc.airTimeSettings.freestyle && bc.rb)
            stuntModeHead = Transform.InverseTransformDirection(bc.rb.Velocity);
        else
            stuntModeHead = Vector3.Lerp(stuntModeHead, Vector3.zero, 10f * dt);
        headT.LocalPosition = headOffset + new Vector3(
            stuntModeHead.x + animatedNoise * bc.pickUpSpeed + 1.5f * bc.customLeanAxis + I * imp.x,
            animatedNoise + 1f - 1.5f * bc.pickUpSpeed - 0.5f * bc.bunnyHopAmount + 1.5f * bunnyHopCounterWeight + I * imp.y,
            3f * animatedNoise + stuntModeHead.z + I * imp.z);

        // 14. The hips bob more going downhill.
        xCycleAngle = Maths.Repeat(pitch + 180f, 360f) - 180f;
        hipVerticalOscillation = Maths.Clamp(initialHipVerticalOscillation - xCycleAngle, initialHipVerticalOscillation, 1.5f * initialHipVerticalOscillation);

        // 15. The spring up after a hop released on the ground.
        if (bc.bunnyHopInputState == -1 && !bc.isAirborne) delayBunnyHopCounterWeight = 1f;
        else delayBunnyHopCounterWeight = Maths.Clamp01(delayBunnyHopCounterWeight - 7f * dt);
        bunnyHopCounterWeight = Maths.Clamp01(bunnyHopCounterWeight + (delayBunnyHopCounterWeight > 0f ? 7f : -1.2f) * dt);
    }

    private static void Damp(float height, ref float current, ref float last, ref float drop, ref float smoothed, float rate, float dt)
    {
        current = height;
        drop = last - current;
        last = current;
        smoothed = Maths.Clamp(Maths.Lerp(smoothed, drop, dt * rate), -0.005f, 0.005f);
    }

    private static float SinDeg(float degrees) => MathF.Sin(degrees * Maths.Deg2Rad);
}
