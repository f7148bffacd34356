namespace HazardRide.Platform.Physics;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Joins the <see cref="Rigidbody"/> on its own object to <see cref="ConnectedBody"/> (or to the world
/// when that is null). Each of the three linear and three angular axes of the joint frame — x along
/// <see cref="Axis"/>, y along <see cref="SecondaryAxis"/>, z across both — is locked, limited or
/// free; drives pull towards target positions and rotations. Joint set-up (motions, limits, axes,
/// anchors, bodies) is read when the joint is built, at the first physics step after a change, and
/// the relative pose of the bodies at that moment is the joint's rest pose; drives and targets act
/// from the next step without a rebuild. How each setting maps onto Jitter2 is documented in the
/// physics README.
/// </summary>
public sealed class ConfigurableJoint : Component
{
    private Rigidbody? connectedBody;
    private Vector3 anchor, connectedAnchor, axis = Vector3.right, secondaryAxis = Vector3.up;
    private bool autoConfigureConnectedAnchor = true, configuredInWorldSpace, swapBodies, enableCollision, enablePreprocessing = true;
    private JointMotion xMotion = JointMotion.Free, yMotion = JointMotion.Free, zMotion = JointMotion.Free;
    private JointMotion angularXMotion = JointMotion.Free, angularYMotion = JointMotion.Free, angularZMotion = JointMotion.Free;
    private JointLimit linearLimit, lowAngularXLimit, highAngularXLimit, angularYLimit, angularZLimit;
    private JointLimitSpring linearLimitSpring, angularXLimitSpring, angularYZLimitSpring;
    private JointDrive xDrive, yDrive, zDrive, angularXDrive, angularYZDrive, slerpDrive;
    private Vector3 targetPosition, targetVelocity, targetAngularVelocity;
    private Quaternion targetRotation = Quaternion.identity;
    private RotationDriveMode rotationDriveMode;
    private JointProjectionMode projectionMode;
    private float projectionDistance = 0.1f, projectionAngle = 5f;

    // ---- runtime state (reset on cloning) ----
    internal PhysicsWorld? world;
    internal JointConstraints? built;
    internal bool dirty = true, drivesDirty = true;
    private RestPose? capturedRest;

    /// <summary>The other body, or null to join to the world.</summary>
    public Rigidbody? ConnectedBody { get => connectedBody; set { if (!ReferenceEquals(connectedBody, value)) { connectedBody = value; dirty = true; } } }

    /// <summary>Where the joint sits, in the own object's local space.</summary>
    public Vector3 Anchor { get => anchor; set => SetStructure(ref anchor, value, nameof(Anchor)); }

    /// <summary>Where the joint sits on the connected body (its local space; world space when joined to the world). Ignored while <see cref="AutoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 ConnectedAnchor { get => connectedAnchor; set => SetStructure(ref connectedAnchor, value, nameof(ConnectedAnchor)); }

    /// <summary>When on (the default), the connected anchor is taken where the anchor is when the joint is built.</summary>
    public bool AutoConfigureConnectedAnchor { get => autoConfigureConnectedAnchor; set { if (autoConfigureConnectedAnchor != value) { autoConfigureConnectedAnchor = value; dirty = true; } } }

    /// <summary>The joint's x axis (twist axis), in the own object's local space (world space when <see cref="ConfiguredInWorldSpace"/>).</summary>
    public Vector3 Axis { get => axis; set => SetAxis(ref axis, value, nameof(Axis)); }

    /// <summary>The joint's y axis; made square to <see cref="Axis"/> when the joint is built.</summary>
    public Vector3 SecondaryAxis { get => secondaryAxis; set => SetAxis(ref secondaryAxis, value, nameof(SecondaryAxis)); }

    /// <summary>Motion along the joint's x, y and z axes, and about them (twist about x, swing about y and z).</summary>
    public JointMotion XMotion { get => xMotion; set => SetMotion(ref xMotion, value); }
    public JointMotion YMotion { get => yMotion; set => SetMotion(ref yMotion, value); }
    public JointMotion ZMotion { get => zMotion; set => SetMotion(ref zMotion, value); }
    public JointMotion AngularXMotion { get => angularXMotion; set => SetMotion(ref angularXMotion, value); }
    public JointMotion AngularYMotion { get => angularYMotion; set => SetMotion(ref angularYMotion, value); }
    public JointMotion AngularZMotion { get => angularZMotion; set => SetMotion(ref angularZMotion, value); }

    /// <summary>How far limited linear axes may move from the rest pose (distance, 0 or more).</summary>
    public JointLimit LinearLimit { get => linearLimit; set => SetLimit(ref linearLimit, value, nameof(LinearLimit), 0f, float.MaxValue); }

    /// <summary>Softness of the linear limit (spring 0 = a hard limit).</summary>
    public JointLimitSpring LinearLimitSpring { get => linearLimitSpring; set => SetSpring(ref linearLimitSpring, value, nameof(LinearLimitSpring)); }

    /// <summary>Lower twist limit in degrees (−180..180).</summary>
    public JointLimit LowAngularXLimit { get => lowAngularXLimit; set => SetLimit(ref lowAngularXLimit, value, nameof(LowAngularXLimit), -180f, 180f); }

    /// <summary>Upper twist limit in degrees (−180..180).</summary>
    public JointLimit HighAngularXLimit { get => highAngularXLimit; set => SetLimit(ref highAngularXLimit, value, nameof(HighAngularXLimit), -180f, 180f); }

    /// <summary>Swing limit about the y axis in degrees (0..179).</summary>
    public JointLimit AngularYLimit { get => angularYLimit; set => SetLimit(ref angularYLimit, value, nameof(AngularYLimit), 0f, 179f); }

    /// <summary>Swing limit about the z axis in degrees (0..179).</summary>
    public JointLimit AngularZLimit { get => angularZLimit; set => SetLimit(ref angularZLimit, value, nameof(AngularZLimit), 0f, 179f); }

    /// <summary>Softness of the twist limits.</summary>
    public JointLimitSpring AngularXLimitSpring { get => angularXLimitSpring; set => SetSpring(ref angularXLimitSpring, value, nameof(AngularXLimitSpring)); }
    /// <summary>Softness of the swing limits.</summary>
    public JointLimitSpring AngularYZLimitSpring { get => angularYZLimitSpring; set => SetSpring(ref angularYZLimitSpring, value, nameof(AngularYZLimitSpring)); }

    /// <summary>Target of the linear drives: body 2's anchor relative to body 1's, along the joint axes.</summary>
    public Vector3 TargetPosition { get => targetPosition; set => SetDrive(ref targetPosition, value, nameof(TargetPosition)); }

    /// <summary>Target velocity of the linear drives along the joint axes.</summary>
    public Vector3 TargetVelocity { get => targetVelocity; set => SetDrive(ref targetVelocity, value, nameof(TargetVelocity)); }

    /// <summary>Linear drives along the joint axes, towards <see cref="TargetPosition"/> and <see cref="TargetVelocity"/>.</summary>
    public JointDrive XDrive { get => xDrive; set => SetDrive(ref xDrive, value, nameof(XDrive)); }
    public JointDrive YDrive { get => yDrive; set => SetDrive(ref yDrive, value, nameof(YDrive)); }
    public JointDrive ZDrive { get => zDrive; set => SetDrive(ref zDrive, value, nameof(ZDrive)); }

    /// <summary>Target of the angular drives: body 2's rotation relative to body 1, in the joint frame, measured from the rest pose.</summary>
    public Quaternion TargetRotation
    {
        get => targetRotation;
        set
        {
            if (!PhysicsGuard.Finite(value, this, nameof(TargetRotation))) return;
            value = Quaternion.Normalized(value);
            if (targetRotation.Equals(value)) return;
            targetRotation = value; drivesDirty = true;
        }
    }

    /// <summary>Target angular velocity of the angular drives, in the joint frame, radians per second.</summary>
    public Vector3 TargetAngularVelocity { get => targetAngularVelocity; set => SetDrive(ref targetAngularVelocity, value, nameof(TargetAngularVelocity)); }

    /// <summary>Which angular drives act (rebuilds the joint).</summary>
    public RotationDriveMode RotationDriveMode { get => rotationDriveMode; set { if (rotationDriveMode != value) { rotationDriveMode = value; dirty = true; } } }

    /// <summary>Twist drive about the x axis (mode <see cref="RotationDriveMode.XAndYZ"/>).</summary>
    public JointDrive AngularXDrive { get => angularXDrive; set => SetDrive(ref angularXDrive, value, nameof(AngularXDrive)); }

    /// <summary>Swing drive (mode <see cref="RotationDriveMode.XAndYZ"/>).</summary>
    public JointDrive AngularYZDrive { get => angularYZDrive; set => SetDrive(ref angularYZDrive, value, nameof(AngularYZDrive)); }

    /// <summary>Whole-rotation drive (mode <see cref="RotationDriveMode.Slerp"/>).</summary>
    public JointDrive SlerpDrive { get => slerpDrive; set => SetDrive(ref slerpDrive, value, nameof(SlerpDrive)); }

    /// <summary>Axes and targets are given in world space instead of the own object's space.</summary>
    public bool ConfiguredInWorldSpace { get => configuredInWorldSpace; set { if (configuredInWorldSpace != value) { configuredInWorldSpace = value; dirty = true; } } }

    /// <summary>Exchanges which body is body 1 and which is body 2 (by default the own body is body 1, so targets describe the connected body).</summary>
    public bool SwapBodies { get => swapBodies; set { if (swapBodies != value) { swapBodies = value; dirty = true; } } }

    /// <summary>Whether the two joined bodies collide with each other (off by default).</summary>
    public bool EnableCollision { get => enableCollision; set { if (enableCollision != value) { enableCollision = value; dirty = true; } } }

    /// <summary>Whether the own body is snapped back when the solver leaves it beyond the projection bounds.</summary>
    public JointProjectionMode ProjectionMode { get => projectionMode; set => projectionMode = value; }

    /// <summary>Largest anchor gap left by the solver before the own body is moved back (with projection on).</summary>
    public float ProjectionDistance { get => projectionDistance; set { if (PhysicsGuard.Finite(value, this, nameof(ProjectionDistance))) projectionDistance = MathF.Max(0f, value); } }

    /// <summary>Largest angular error in degrees before the own body is turned back (with projection on, locked angular axes).</summary>
    public float ProjectionAngle { get => projectionAngle; set { if (PhysicsGuard.Finite(value, this, nameof(ProjectionAngle))) projectionAngle = Math.Clamp(value, 0f, 180f); } }

    /// <summary>
    /// On (default): the joint's constraints start each step from the impulses of the last one.
    /// Off: its drives start from zero every step, which is softer where drives and limits disagree
    /// (ragdolls); the joint itself still holds as firmly, so a body under a steady load does not creep.
    /// </summary>
    public bool EnablePreprocessing { get => enablePreprocessing; set => enablePreprocessing = value; }

    /// <summary>The body on the joint's own object.</summary>
    public Rigidbody? Body => GetComponent<Rigidbody>();

    /// <summary>
    /// Takes the two objects' poses right now as the rest pose the joint is built with, instead of
    /// their pose at the next physics step. A figure that is posed after its joints were set up
    /// (a ragdoll taking a rider's pose in the same frame) keeps the joints of the pose it was
    /// made in. The capture is used by the next build only; without a body on this object it does
    /// nothing.
    /// </summary>
    public void CaptureRestPose()
    {
        var own = Body;
        if (own is null) return;
        capturedRest = RestPose.Capture(own, connectedBody);
        dirty = true;
    }

    private void SetStructure(ref Vector3 field, Vector3 value, string what)
    {
        if (!PhysicsGuard.Finite(value, this, what) || field.Equals(value)) return;
        field = value; dirty = true;
    }

    private void SetAxis(ref Vector3 field, Vector3 value, string what)
    {
        if (!PhysicsGuard.Finite(value, this, what)) return;
        if (value.sqrMagnitude < 1e-12f) { PhysicsGuard.Refuse(this, what, value, "an axis needs a direction"); return; }
        if (field.Equals(value)) return;
        field = value; dirty = true;
    }

    private void SetMotion(ref JointMotion field, JointMotion value)
    {
        if (field == value) return;
        field = value; dirty = true;
    }

    private void SetLimit(ref JointLimit field, JointLimit value, string what, float min, float max)
    {
        if (!PhysicsGuard.Finite(value.Limit, this, what)) return;
        value.Limit = Math.Clamp(value.Limit, min, max);
        if (field == value) return;
        field = value; dirty = true;
    }

    private void SetSpring(ref JointLimitSpring field, JointLimitSpring value, string what)
    {
        if (!PhysicsGuard.Finite(value.Spring, this, what) || !PhysicsGuard.Finite(value.Damper, this, what)) return;
        value.Spring = MathF.Max(0f, value.Spring); value.Damper = MathF.Max(0f, value.Damper);
        if (field == value) return;
        field = value; dirty = true;
    }

    private void SetDrive(ref JointDrive field, JointDrive value, string what)
    {
        if (!PhysicsGuard.Finite(value.Spring, this, what) || !PhysicsGuard.Finite(value.Damper, this, what) || float.IsNaN(value.MaximumForce)) return;
        value.Spring = MathF.Max(0f, value.Spring); value.Damper = MathF.Max(0f, value.Damper); value.MaximumForce = MathF.Max(0f, value.MaximumForce);
        if (field == value) return;
        // Switching a drive on or off changes which constraints exist.
        if (field.IsActive != value.IsActive) dirty = true;
        field = value; drivesDirty = true;
    }

    private void SetDrive(ref Vector3 field, Vector3 value, string what)
    {
        if (!PhysicsGuard.Finite(value, this, what) || field.Equals(value)) return;
        field = value; drivesDirty = true;
    }

    // ---- world plumbing ----

    /// <summary>
    /// A joined body's centre of mass moved (its colliders or mass changed). The solver holds the
    /// joint relative to the centres, so the joint is built again from the poses it was built in.
    /// </summary>
    internal void CentreOfMassMoved(Rigidbody rb)
    {
        var own = built?.Own ?? Body;
        if (own is null || (!ReferenceEquals(rb, own) && !ReferenceEquals(rb, connectedBody))) return;
        var basis = capturedRest ?? built?.Rest;
        if (basis is null) return;      // not built yet: the build will see the new centre
        capturedRest = basis.Value.WithCentresOf(own, connectedBody);
        dirty = true;
    }

    internal void BodyRemoved(Rigidbody rb)
    {
        if (built is null) return;
        if (built.Uses(rb)) { built.Remove(); built = null; dirty = true; }
    }

    internal void BeforeStep(PhysicsWorld w, float dt)
    {
        var own = built is { Own: { } b } && b.body is not null ? b : Body;
        bool ready = own is not null && own.body is not null && (connectedBody is null || connectedBody.body is not null);
        if (!ready)
        {
            if (own is null) PhysicsGuard.Refuse(this, "body", "none", "a joint needs a Rigidbody on its own object");
            Teardown();
            return;
        }
        if (ReferenceEquals(own, connectedBody)) { PhysicsGuard.Refuse(this, nameof(ConnectedBody), "itself", "a body cannot be joined to itself"); Teardown(); return; }
        float h = dt / w.Substeps;
        if (dirty || built is null || built.SubstepLength != h)
        {
            Teardown();
            built = new JointConstraints(this, w, own!, connectedBody, h, capturedRest);
            capturedRest = null;
            dirty = false;
            drivesDirty = true;
        }
        built.BeforeStep(dt, drivesDirty, !enablePreprocessing);
        drivesDirty = false;
    }

    internal void AfterStep()
    {
        if (built is not null && projectionMode == JointProjectionMode.PositionAndRotation) built.Project(projectionDistance, projectionAngle);
    }

    private void Teardown()
    {
        built?.Remove();
        built = null;
    }

    protected internal override void OnEnabled()
    {
        world = PhysicsWorld.Of(Engine.Current);
        world.AddJoint(this);
        dirty = true;
    }

    protected internal override void OnDisabled()
    {
        Teardown();
        world?.RemoveJoint(this);
        world = null;
    }

    protected internal override void OnCloned()
    {
        world = null; built = null; dirty = true; drivesDirty = true; capturedRest = null;
    }
}
