namespace HazardRide.Platform.Physics;

using Jitter2.Dynamics;
using Jitter2.LinearMath;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// A simulated body. It takes its pose from its transform when it enters the world and writes the
/// pose back after every physics step; setting the transform (or moving an ancestor) teleports it.
/// Colliders on its object and on child objects without a body of their own form its shape.
/// Velocities are in world space, angular ones in radians per second.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;
    private float maxAngularVelocity = 50f;
    private bool isKinematic, useGravity = true, continuous;
    private RigidbodyConstraints constraints;
    private int solverIterations = 6;
    private float drag, angularDrag = 0.05f;
    private Vector3 velocity, angularVelocity;

    // ---- runtime state (reset on cloning) ----
    internal PhysicsWorld? world;
    internal JBody? body;
    /// <summary>The Jitter2 body, kept in <see cref="home"/> (static, without shapes) while this one is out of the world.</summary>
    internal JBody? ownBody;
    internal PhysicsWorld? home;
    internal List<Collider> parts = new();
    internal List<Rigidbody>? noCollide;
    internal Vector3 pendingDv, pendingDw;
    internal Vector3 preStepVelocity;
    internal int chainVersion;
    internal Vector3 builtScale;
    /// <summary>Centre of mass in the body frame (rotated with the body, scaled, origin at the transform).</summary>
    internal Vector3 comBody;
    internal bool hasMoveTarget, kinematicMoving;
    internal Vector3 movePosition;
    internal Quaternion moveRotation;
    internal float dampingStep = -1f;

    /// <summary>Mass in kilograms; must be above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!PhysicsGuard.Positive(value, this, nameof(Mass)) || mass == value) return;
            mass = value;
            world?.RefreshMass(this);
        }
    }

    /// <summary>Centre of mass in the object's local space; computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet ? centerOfMass : LocalFromBodyFrame(comBody);
        set
        {
            if (!PhysicsGuard.Finite(value, this, nameof(CenterOfMass))) return;
            if (centerOfMassSet && centerOfMass == value) return;
            centerOfMass = value; centerOfMassSet = true;
            world?.RefreshMass(this);
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        if (!centerOfMassSet) return;
        centerOfMassSet = false;
        world?.RefreshMass(this);
    }

    internal bool CenterOfMassIsSet => centerOfMassSet;
    internal Vector3 CenterOfMassSetting => centerOfMass;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => body is not null ? body.Position.ToV() : Transform.TransformPoint(CenterOfMass);

    /// <summary>Linear velocity in world space.</summary>
    public Vector3 Velocity
    {
        get => body is not null ? body.Velocity.ToV() : velocity;
        set
        {
            if (!PhysicsGuard.Finite(value, this, nameof(Velocity))) return;
            velocity = value;
            if (body is not null && body.MotionType != MotionType.Static) { body.Velocity = value.ToJ(); WakeUp(); }
        }
    }

    /// <summary>Angular velocity in world space, radians per second (limited by <see cref="MaxAngularVelocity"/>).</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? body.AngularVelocity.ToV() : angularVelocity;
        set
        {
            if (!PhysicsGuard.Finite(value, this, nameof(AngularVelocity))) return;
            angularVelocity = ClampSpin(value);
            if (body is not null && body.MotionType != MotionType.Static) { body.AngularVelocity = angularVelocity.ToJ(); WakeUp(); }
        }
    }

    /// <summary>Largest spin in radians per second; <see cref="float.PositiveInfinity"/> for no limit.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set
        {
            if (float.IsNaN(value) || value < 0f) { PhysicsGuard.Refuse(this, nameof(MaxAngularVelocity), value, "it must be 0 or more (infinity for no limit)"); return; }
            maxAngularVelocity = value;
        }
    }

    /// <summary>A kinematic body moves only when told (transform, <see cref="MovePosition"/>), pushes others and is never pushed.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (body is null) return;
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            pendingDv = pendingDw = Vector3.zero;
            WakeUp();
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (body is not null) { body.AffectedByGravity = value; WakeUp(); } }
    }

    /// <summary>Axes of the world along or about which the body does not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set { constraints = value; if (body is not null) { body.AllowedMotion = AllowedMotion(value); WakeUp(); } }
    }

    /// <summary>Solver iterations this body asks for; the world solves with the largest request (at least 1).</summary>
    public int SolverIterations
    {
        get => solverIterations;
        set
        {
            if (value < 1) { PhysicsGuard.Refuse(this, nameof(SolverIterations), value, "it must be 1 or more"); return; }
            solverIterations = value;
            world?.RefreshSolverIterations();
        }
    }

    /// <summary>Linear drag per second (0 = none).</summary>
    public float Drag
    {
        get => drag;
        set { if (float.IsFinite(value) && value >= 0f) { drag = value; dampingStep = -1f; } else PhysicsGuard.Refuse(this, nameof(Drag), value, "it must be finite and 0 or more"); }
    }

    /// <summary>Angular drag per second (0 = none).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (float.IsFinite(value) && value >= 0f) { angularDrag = value; dampingStep = -1f; } else PhysicsGuard.Refuse(this, nameof(AngularDrag), value, "it must be finite and 0 or more"); }
    }

    /// <summary>Sweeps fast motion so thin colliders are not tunnelled through (costs more).</summary>
    public bool ContinuousCollision
    {
        get => continuous;
        set { continuous = value; if (body is not null) body.EnableCcd = value; }
    }

    /// <summary>World position of the body's object (the transform origin, not the centre of mass).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set { if (PhysicsGuard.Finite(value, this, nameof(Position))) Transform.Position = value; }
    }

    /// <summary>World rotation of the body's object.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set { if (PhysicsGuard.Finite(value, this, nameof(Rotation))) Transform.Rotation = value; }
    }

    /// <summary>True while the body sleeps (it wakes when touched, pushed or moved).</summary>
    public bool IsSleeping => body is not null && !body.IsActive && body.MotionType != MotionType.Static;

    /// <summary>Wakes the body at the next step.</summary>
    public void WakeUp() { if (body is not null && body.MotionType != MotionType.Static) body.SetActivationState(true); }

    /// <summary>Puts the body (and what rests with it) to sleep at the next step.</summary>
    public void Sleep() { if (body is not null) body.SetActivationState(false); }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- forces ----

    /// <summary>Adds a force at the centre of mass, in world axes.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Finite(force, this, nameof(AddForce))) return;
        AddLinear(force, mode);
    }

    /// <summary>Adds a force at the centre of mass, in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Finite(force, this, nameof(AddRelativeForce))) return;
        AddLinear(Transform.Rotation * force, mode);
    }

    /// <summary>Adds a torque in world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Finite(torque, this, nameof(AddTorque))) return;
        AddAngular(torque, mode);
    }

    /// <summary>Adds a torque in the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Finite(torque, this, nameof(AddRelativeTorque))) return;
        AddAngular(Transform.Rotation * torque, mode);
    }

    /// <summary>Adds a force at a world point: it pushes and turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsGuard.Finite(force, this, nameof(AddForceAtPosition)) || !PhysicsGuard.Finite(position, this, "force position")) return;
        AddLinear(force, mode);
        AddAngular(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>Moves a kinematic body to a world position during the next step, pushing what is in the way (a dynamic body is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsGuard.Finite(position, this, nameof(MovePosition))) return;
        if (!isKinematic || body is null) { Position = position; return; }
        if (!hasMoveTarget) moveRotation = Transform.Rotation;
        movePosition = position; hasMoveTarget = true;
    }

    /// <summary>Turns a kinematic body to a world rotation during the next step (a dynamic body is set to it).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsGuard.Finite(rotation, this, nameof(MoveRotation))) return;
        if (!isKinematic || body is null) { Rotation = rotation; return; }
        if (!hasMoveTarget) movePosition = Transform.Position;
        moveRotation = Quaternion.Normalized(rotation); hasMoveTarget = true;
    }

    private void AddLinear(Vector3 f, ForceMode mode)
    {
        if (isKinematic) return;
        float dt = Engine.Current.Time.FixedDeltaTime;
        Vector3 dv = mode switch
        {
            ForceMode.Force => f * (dt / mass),
            ForceMode.Acceleration => f * dt,
            ForceMode.Impulse => f / mass,
            _ => f,
        };
        // Continuous modes act in the coming step; instant ones change the velocity now, as game code reads it back at once.
        if (mode is ForceMode.Force or ForceMode.Acceleration || body is null) pendingDv += dv;
        else { body.Velocity = (body.Velocity.ToV() + dv).ToJ(); }
        WakeUp();
    }

    private void AddAngular(Vector3 t, ForceMode mode)
    {
        if (isKinematic) return;
        float dt = Engine.Current.Time.FixedDeltaTime;
        Vector3 dw = mode switch
        {
            ForceMode.Force => WorldInverseInertia(t) * dt,
            ForceMode.Acceleration => t * dt,
            ForceMode.Impulse => WorldInverseInertia(t),
            _ => t,
        };
        if (mode is ForceMode.Force or ForceMode.Acceleration || body is null) pendingDw += dw;
        else { body.AngularVelocity = ClampSpin(body.AngularVelocity.ToV() + dw).ToJ(); }
        WakeUp();
    }

    /// <summary>I⁻¹ · v with the inverse inertia turned into world axes.</summary>
    private Vector3 WorldInverseInertia(Vector3 v)
    {
        if (body is null) return v / mass;
        Quaternion r = body.Orientation.ToQ();
        JVector local = (Quaternion.Inverse(r) * v).ToJ();
        var inv = body.InverseInertia;
        JVector.Transform(in local, in inv, out JVector res);
        return r * res.ToV();
    }

    internal Vector3 ClampSpin(Vector3 w)
    {
        float m = w.magnitude;
        return m > maxAngularVelocity && m > 0f ? w * (maxAngularVelocity / m) : w;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var m = MotionAxes.None;
        if ((c & RigidbodyConstraints.FreezePositionX) == 0) m |= MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) == 0) m |= MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) == 0) m |= MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) == 0) m |= MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) == 0) m |= MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) == 0) m |= MotionAxes.AngularZ;
        return m;
    }

    /// <summary>The settings kept while the body was out of the world, applied to a fresh Jitter2 body.</summary>
    internal void ApplySettings(JBody b)
    {
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        b.AllowedMotion = AllowedMotion(constraints);
        b.EnableCcd = continuous;
        if (!isKinematic)
        {
            b.Velocity = velocity.ToJ();
            b.AngularVelocity = ClampSpin(angularVelocity).ToJ();
        }
        dampingStep = -1f;
    }

    /// <summary>Keeps the last velocities for when the body leaves the world and comes back.</summary>
    internal void RememberVelocities()
    {
        if (body is null) return;
        velocity = body.Velocity.ToV();
        angularVelocity = body.AngularVelocity.ToV();
    }

    /// <summary>Per-step damping from drag, which Jitter2 applies as a factor per step.</summary>
    internal void UpdateDamping(float dt)
    {
        if (body is null || dampingStep == dt) return;
        dampingStep = dt;
        body.Damping = (Maths.Clamp01(drag * dt), Maths.Clamp01(angularDrag * dt));
    }

    private Vector3 LocalFromBodyFrame(Vector3 p)
    {
        Vector3 s = builtScale == Vector3.zero ? Transform.LossyScale : builtScale;
        return new Vector3(s.x == 0 ? 0 : p.x / s.x, s.y == 0 ? 0 : p.y / s.y, s.z == 0 ? 0 : p.z / s.z);
    }

    protected internal override void OnEnabled() => PhysicsWorld.Of(Engine.Current).AddBody(this);

    protected internal override void OnDisabled() => world?.RemoveBody(this);

    protected internal override void OnDestroyed() => home?.FreeBody(this);

    protected internal override void OnCloned()
    {
        world = null; body = null; ownBody = null; home = null; parts = new List<Collider>(); noCollide = null;
        pendingDv = pendingDw = preStepVelocity = Vector3.zero;
        chainVersion = 0; hasMoveTarget = false; dampingStep = -1f;
    }
}
