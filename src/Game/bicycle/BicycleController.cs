namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// Makes the bicycle ride. Sits on the frame object next to its rigid body, box collider and
/// <see cref="BicycleStatus"/>. Each physics step drives and brakes, steers the front physics
/// wheel, moves the visible steering, crank and pedals, sways and leans, keeps the wheels'
/// grip, notices hard landings and air time, and imposes the frame's roll. Each frame it reads
/// the rider's input and then handles the bunny hop.
/// </summary>
public sealed partial class BicycleController : Behaviour
{
    public CycleGeometry cycleGeometry = new();
    public SceneObject fPhysicsWheel = null!;
    public SceneObject rPhysicsWheel = null!;
    public WheelFrictionSettings wheelFrictionSettings = new();
    /// <summary>Forward push as a function of the acceleration input.</summary>
    public AnimationCurve accelerationCurve = new();
    /// <summary>Steering angle (degrees) as a function of speed.</summary>
    public AnimationCurve steerAngle = new();
    /// <summary>Tilt of the steering axis per unit of steering (degrees).</summary>
    public float axisAngle;
    /// <summary>Turning lean (degrees) as a function of the lean input.</summary>
    public AnimationCurve leanCurve = new();
    public float torque;
    public float topSpeed;
    /// <summary>Relaxed limit as a share of <see cref="topSpeed"/> (0.1..0.9).</summary>
    public float relaxedSpeed;
    public float reversingSpeed;
    public Vector3 centerOfMassOffset;
    public bool isReversing;
    public bool isAirborne;
    public bool stuntMode;
    /// <summary>Size of the pedalling sway (0..8).</summary>
    public float oscillationAmount;
    /// <summary>How much the sway steers (0..1).</summary>
    public float oscillationAffectSteerRatio;
    public float oscillationSteerEffect;
    public float cycleOscillation;
    public Rigidbody rb = null!;
    public Rigidbody fWheelRb = null!;
    public Rigidbody rWheelRb = null!;
    public float xQuat;
    public float zQuat;
    public float crankSpeed;
    public float crankCurrentQuat;
    public float crankLastQuat;
    public float restingCrank;
    public PedalAdjustments pedalAdjustments = new();
    public float turnLeanAmount;
    public RaycastHit hit;
    public float customSteerAxis;
    public float customLeanAxis;
    public float customAccelerationAxis;
    public float rawCustomAccelerationAxis;
    public bool sprint;
    public int bunnyHopInputState;
    public float currentTopSpeed;
    /// <summary>How strongly the sway acts (0.1..1).</summary>
    public float pickUpSpeed;
    public Quaternion initialLowerForkLocalRotaion;
    public Quaternion initialHandlesRotation;
    public ConfigurableJoint fPhysicsWheelConfigJoint = null!;
    public ConfigurableJoint rPhysicsWheelConfigJoint = null!;
    public bool groundConformity;
    public float groundZ;
    public bool inelasticCollision;
    public Vector3 lastVelocity;
    public Vector3 deceleration;
    public Vector3 lastDeceleration;
    /// <summary>Remaining steps of the hard-landing window (0..30).</summary>
    public int impactFrames;
    public bool isBunnyHopping;
    /// <summary>Hop charge (0..1).</summary>
    public float bunnyHopAmount;
    public float bunnyHopStrength;
    public WayPointSystem wayPointSystem = new();
    public AirTimeSettings airTimeSettings = new();
    public MobileControls mobileControls = new();

    /// <summary>
    /// The layer of the bicycle's own colliders. The ground rays skip it (and trigger volumes), so
    /// they see the ground under the bicycle rather than the bicycle itself.
    /// </summary>
    public const int BicycleLayer = 8;
    private const int GroundRayMask = ~(1 << BicycleLayer);

    private BoxCollider? frameBox;
    private Transform fWheelMesh = null!;

    protected override void OnCreate()
    {
        // A bicycle always starts upright: keep only the heading it was placed with.
        Transform.Rotation = Quaternion.Euler(0f, Transform.EulerAngles.y, 0f);
    }

    protected override void OnStart()
    {
        rb = Required(GetComponent<Rigidbody>(), "the frame's rigid body");
        rb.MaxAngularVelocity = float.PositiveInfinity;
        fWheelRb = Required(Required(fPhysicsWheel, "the front physics wheel").GetComponent<Rigidbody>(), "the front physics wheel's rigid body");
        fWheelRb.MaxAngularVelocity = float.PositiveInfinity;
        rWheelRb = Required(Required(rPhysicsWheel, "the rear physics wheel").GetComponent<Rigidbody>(), "the rear physics wheel's rigid body");
        rWheelRb.MaxAngularVelocity = float.PositiveInfinity;
        currentTopSpeed = topSpeed;
        initialHandlesRotation = cycleGeometry.handles.Transform.LocalRotation;
        initialLowerForkLocalRotaion = cycleGeometry.lowerFork.Transform.LocalRotation;
        fPhysicsWheelConfigJoint = Required(fPhysicsWheel.GetComponent<ConfigurableJoint>(), "the front physics wheel's joint");
        rPhysicsWheelConfigJoint = Required(rPhysicsWheel.GetComponent<ConfigurableJoint>(), "the rear physics wheel's joint");
        frameBox = GetComponent<BoxCollider>();
        fWheelMesh = cycleGeometry.fWheelVisual.Transform.GetChild(0);
        SetUpInput();
    }

    protected override void OnFrame()
    {
        ApplyCustomInput();
        BunnyHop();
    }

    /// <summary>With the toggle on, remembers the frame's current roll and returns it; otherwise returns the roll remembered last.</summary>
    public float GroundConformity(bool toggle)
    {
        if (toggle) groundZ = Transform.EulerAngles.z;
        return groundZ;
    }

    /// <summary>Clears the hop flag half a second (game time) after a release.</summary>
    public IEnumerator<object?> DelayBunnyHop()
    {
        yield return new WaitSeconds(0.5f);
        isBunnyHopping = false;
        yield return null;
    }

    private void BunnyHop()
    {
        float dt = Time.DeltaTime;
        if (bunnyHopInputState == 1)
        {
            isBunnyHopping = true;
            bunnyHopAmount += 8f * dt;
        }
        if (bunnyHopInputState == -1) StartRoutine(DelayBunnyHop());
        if (bunnyHopInputState == -1 && !isAirborne)
            rb.AddForce(Transform.Up * (bunnyHopAmount * bunnyHopStrength), ForceMode.VelocityChange);
        else
            bunnyHopAmount = Maths.Lerp(bunnyHopAmount, 0f, 8f * dt);
        bunnyHopAmount = Maths.Clamp01(bunnyHopAmount);
    }
}
