namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Mathematics;

/// <summary>The riding feel of the level bicycle: masses, curves, speeds, grip and springs.</summary>
public static class BicycleTuning
{
    public const int SolverIterations = 10;
    public const float FrameMass = 40f;
    // Heavy wheels: the sideways grip acts on the wheels' own motion, so they must carry a good
    // share of the bicycle's mass for the steering to bite.
    public const float WheelMass = 12f;
    public const float SuspensionPartMass = 1f;
    public const float FrameDrag = 0.08f;
    public const float FrameAngularDrag = 0.5f;
    public const float WheelAngularDrag = 0.05f;
    public static readonly Vector3 CenterOfMass = new(0f, 0.55f, -0.05f);

    public const float TopSpeed = 12f;
    public const float RelaxedSpeed = 0.6f;
    public const float ReversingSpeed = 2f;
    public const float DriveTorque = 20f;
    public const float PedalingSpeed = 4f;
    public const float BunnyHopStrength = 7f;
    public const float ImpactThreshold = 7f;

    public const float FrontSpring = 8000f;
    public const float FrontDamper = 400f;
    public const float RearSpring = 3000f;
    public const float RearDamper = 150f;

    /// <summary>Writes every riding setting into a controller.</summary>
    public static void Apply(BicycleController c)
    {
        // Negative inputs read the backward push; the brake is four times that.
        c.accelerationCurve = AnimationCurve.Polyline((-1f, 380f), (-0.3f, 380f), (0f, 0f), (0.3f, 200f), (1f, 260f));
        // Quick at walking pace, calm at speed.
        c.steerAngle = AnimationCurve.Polyline((0f, 45f), (2f, 40f), (4f, 20f), (7f, 8f), (12f, 3.5f), (16f, 3f));
        c.axisAngle = 10f;
        c.leanCurve = AnimationCurve.Polyline((-1f, -22f), (0f, 0f), (1f, 22f));
        c.torque = DriveTorque;
        c.topSpeed = TopSpeed;
        c.relaxedSpeed = RelaxedSpeed;
        c.reversingSpeed = ReversingSpeed;
        c.centerOfMassOffset = CenterOfMass;
        c.oscillationAmount = 2.5f;
        c.oscillationAffectSteerRatio = 0.2f;
        c.pedalAdjustments.pedalingSpeed = PedalingSpeed;
        c.groundConformity = false;
        c.inelasticCollision = true;
        c.bunnyHopStrength = BunnyHopStrength;
        c.wheelFrictionSettings.fFriction = new Vector2(1.6f, 1.4f);
        c.wheelFrictionSettings.rFriction = new Vector2(1.2f, 1.0f);
        c.airTimeSettings.freestyle = false;
        c.airTimeSettings.airTimeRotationSensitivity = 1f;
        c.airTimeSettings.heightThreshold = 3f;
        c.airTimeSettings.groundSnapSensitivity = 1f;
        c.wayPointSystem.recordingState = RecordingState.DoNothing;
        c.wayPointSystem.frameIncrement = 1;
    }
}
