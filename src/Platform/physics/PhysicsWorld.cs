namespace HazardRide.Platform.Physics;

using Jitter2.Collision.Shapes;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// The physics of one engine: a Jitter2 world, the bodies, colliders and joints in it, and the two
/// frame hooks that step it (after the per-step callbacks) and deliver its reports. Game code uses
/// the components and <see cref="Physics"/>; this type is for settings and for other layers.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    internal readonly World World = new();
    private readonly Engine engine;
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> statics = new();
    internal readonly List<Collider> triggers = new();
    internal readonly List<ConfigurableJoint> joints = new();
    internal readonly Dictionary<ulong, Collider> shapeOwners = new();
    internal readonly ContactReporter reporter;
    private readonly List<(Collider Owner, RigidBodyShape Shape)> pieces = new();
    private readonly List<Collider> moving = new();
    private readonly List<IDynamicTreeProxy> proxies = new();
    private readonly uint[] layerCollisions = new uint[32];
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost;
    private int queryMask;
    private bool queryTriggers;
    private int nextId = 1;
    private int baseIterations = 6;
    private bool iterationsDirty = true;
    private bool disposed, firstSubstep;

    private PhysicsWorld(Engine engine)
    {
        this.engine = engine;
        Array.Fill(layerCollisions, uint.MaxValue);
        // Jitter2's regular solver orders work by hash sets whose order changes from one process to
        // the next; the deterministic one gives the same trajectory on every run.
        World.SolveMode = SolveMode.Deterministic;
        World.BroadPhaseFilter = new PairFilter(this);
        World.PreSubStep += OnPreSubStep;
        rayPre = AcceptsProxy;
        rayPost = AcceptsRayHit;
        reporter = new ContactReporter(this, engine);
        engine.AddHook(FramePhase.PhysicsWorld, Step);
        engine.AddHook(FramePhase.PhysicsReports, reporter.Report);
    }

    /// <summary>The physics of an engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Service(static e => new PhysicsWorld(e));

    /// <summary>Gravity in world units per second squared.</summary>
    public Vector3 Gravity
    {
        get => World.Gravity.ToV();
        set { if (PhysicsGuard.Finite(value, this, nameof(Gravity))) World.Gravity = value.ToJ(); }
    }

    /// <summary>Jitter2 substeps per physics step (1 = none). More substeps stiffen joints and stacks at a cost.</summary>
    public int Substeps
    {
        get => World.SubstepCount;
        set { if (value < 1) PhysicsGuard.Refuse(this, nameof(Substeps), value, "it must be 1 or more"); else World.SubstepCount = value; }
    }

    /// <summary>Fewest solver iterations per substep; bodies may ask for more (<see cref="Rigidbody.SolverIterations"/>).</summary>
    public int SolverIterations
    {
        get => baseIterations;
        set { if (value < 1) PhysicsGuard.Refuse(this, nameof(SolverIterations), value, "it must be 1 or more"); else { baseIterations = value; iterationsDirty = true; } }
    }

    /// <summary>
    /// On (default): Jitter2's deterministic solver, so a scene and its inputs give the same
    /// trajectory on every run. Off: its regular solver, whose order (and so its results) can differ
    /// between runs of the program.
    /// </summary>
    public bool Deterministic
    {
        get => World.SolveMode == SolveMode.Deterministic;
        set => World.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Whether bodies at rest may fall asleep (on by default; a sleeping body wakes when pushed, moved or touched).</summary>
    public bool AllowSleeping { get => World.AllowDeactivation; set => World.AllowDeactivation = value; }

    /// <summary>Whether queries see triggers when they ask for <see cref="TriggerQuery.UseDefault"/>.</summary>
    public bool QueriesHitTriggers { get; set; }

    /// <summary>Whether colliders on two layers touch each other (all pairs do unless switched off).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(ignore ? nameof(layerA) : nameof(layerB), "layers are 0..31");
        if (ignore) { layerCollisions[layerA] &= ~(1u << layerB); layerCollisions[layerB] &= ~(1u << layerA); }
        else { layerCollisions[layerA] |= 1u << layerB; layerCollisions[layerB] |= 1u << layerA; }
    }

    /// <summary>True when contacts between the two layers are switched off.</summary>
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayersCollide(layerA, layerB);

    internal bool LayersCollide(int a, int b) => (uint)a > 31 || (uint)b > 31 || (layerCollisions[a] & (1u << b)) != 0;

    internal void RefreshSolverIterations() => iterationsDirty = true;

    // ================= membership =================
    //
    // A collider or body switched off keeps its Jitter2 body and shapes: the shapes leave the body
    // (and so the broad phase, with their contacts), the body stays in the world, static and empty.
    // Switching it on again puts the same shapes back, so hazards that switch their colliders for a
    // whole level allocate nothing. Destroying the component removes the body from the world.

    internal void AddCollider(Collider c)
    {
        if (c.world is not null || disposed) return;
        if (c.home != this) { c.home?.FreeCollider(c); c.home = this; }
        c.world = this;
        c.id = nextId++;
        Attach(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.world != this) return;
        reporter.Forget(c);
        Detach(c, rebuildBody: true);
        c.world = null;
    }

    /// <summary>The collider is destroyed: its static body leaves the world and its shapes are dropped.</summary>
    internal void FreeCollider(Collider c)
    {
        if (c.home != this) return;
        if (c.world == this) RemoveCollider(c);
        ForgetPieces(c);
        if (c.ownBody is not null && !disposed) World.Remove(c.ownBody);
        c.ownBody = null;
        c.home = null;
    }

    /// <summary>A collider's kind changed (trigger flag): it leaves and re-enters, ending its overlaps quietly.</summary>
    internal void ReattachCollider(Collider c)
    {
        if (c.world != this) return;
        reporter.Forget(c);
        Detach(c, rebuildBody: true);
        Attach(c);
    }

    /// <summary>A collider's size or centre changed.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.world != this) return;
        if (c.attached is { } rb && rb.body is not null) RebuildBody(rb);
        else if (c.body is not null) BuildStatic(c);
    }

    private void Attach(Collider c)
    {
        var rb = c.StaticOnly ? null : FindBody(c.Transform);
        if (rb is not null)
        {
            c.attached = rb;
            c.body = rb.body;
            rb.parts.Add(c);
            RebuildBody(rb);
        }
        else
        {
            if (c.ownBody is null)
            {
                c.ownBody = World.CreateRigidBody();
                c.ownBody.MotionType = MotionType.Static;
                c.ownBody.Tag = c;
            }
            c.body = c.ownBody;
            statics.Add(c);
            BuildStatic(c);
            // A new body starts awake, and Jitter keeps an awake body's shapes up to date in the
            // broadphase every step until it has rested for a second: for a terrain of thousands of
            // triangles that is several milliseconds a step for nothing, right after a level loads.
            c.ownBody.SetActivationState(false);
        }
        if (c.IsTrigger) triggers.Add(c);
    }

    private void Detach(Collider c, bool rebuildBody)
    {
        if (c.IsTrigger) triggers.Remove(c);
        RemoveShapes(c);
        if (c.attached is { } rb)
        {
            rb.parts.Remove(c);
            if (rb.body is not null && rebuildBody) RebuildBody(rb);
        }
        else if (c.body is not null) statics.Remove(c);
        c.body = null;
        c.attached = null;
    }

    /// <summary>The nearest body at or above a transform; null when the nearest one is not in the world (yet).</summary>
    private Rigidbody? FindBody(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var rb = p.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb.world == this && rb.body is not null ? rb : null;
        }
        return null;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (rb.world is not null || disposed) return;
        if (rb.home != this) { rb.home?.FreeBody(rb); rb.home = this; }
        rb.world = this;
        var jb = rb.ownBody ??= World.CreateRigidBody();
        jb.Tag = rb;
        rb.body = jb;
        bodies.Add(rb);
        moving.Clear();
        CollectColliders(rb.SceneObject, moving);
        foreach (var c in moving)
        {
            if (c.world != this || c.StaticOnly || FindBody(c.Transform) != rb) continue;
            reporter.Forget(c);
            Detach(c, rebuildBody: true);
            c.attached = rb;
            c.body = jb;
            rb.parts.Add(c);
            if (c.IsTrigger) triggers.Add(c);
        }
        moving.Clear();
        RebuildBody(rb);
        rb.ApplySettings(jb);
        jb.SetActivationState(true);
        iterationsDirty = true;
    }

    /// <summary>The colliders on an object and below it, active or not (a walk that allocates nothing).</summary>
    private static void CollectColliders(SceneObject o, List<Collider> into)
    {
        foreach (var c in o.components)
            if (c is Collider col && !c.IsDestroyed) into.Add(col);
        foreach (var child in o.Transform.children) CollectColliders(child.SceneObject, into);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (rb.world != this || rb.body is null) return;
        rb.RememberVelocities();
        moving.Clear();
        moving.AddRange(rb.parts);
        foreach (var c in moving)
        {
            reporter.Forget(c);
            if (c.IsTrigger) triggers.Remove(c);
            RemoveShapes(c);
            c.body = null;
            c.attached = null;
        }
        rb.parts.Clear();
        foreach (var j in joints) j.BodyRemoved(rb);
        // Kept for when the body comes back: empty and static, it takes no part in anything.
        rb.body.MotionType = MotionType.Static;
        rb.body = null;
        rb.world = null;
        bodies.Remove(rb);
        iterationsDirty = true;
        // Its colliders stay in the world: as static scenery, or as parts of a body further up.
        foreach (var c in moving)
            if (c.world == this) Attach(c);
        moving.Clear();
    }

    /// <summary>The body is destroyed: its Jitter2 body leaves the world.</summary>
    internal void FreeBody(Rigidbody rb)
    {
        if (rb.home != this) return;
        if (rb.world == this) RemoveBody(rb);
        if (rb.ownBody is not null && !disposed) World.Remove(rb.ownBody);
        rb.ownBody = null;
        rb.home = null;
    }

    internal void AddJoint(ConfigurableJoint j) { if (!joints.Contains(j)) joints.Add(j); }

    internal void RemoveJoint(ConfigurableJoint j) => joints.Remove(j);

    /// <summary>Takes a collider's shapes off its body one by one (clearing the body's list at once allocates in Jitter2).</summary>
    private static void RemoveShapes(Collider c)
    {
        if (c.body is { } jb)
            foreach (var s in c.shapes) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
        c.shapes.Clear();
    }

    /// <summary>Makes a collider's pieces for a world scale, unless the ones it has were made for it.</summary>
    private void EnsurePieces(Collider c, Vector3 scale)
    {
        if (!c.piecesStale && c.builtScale == scale) return;
        ForgetPieces(c);
        c.builtScale = scale;
        c.piecesStale = false;
        if (!c.CreateShapes(scale, c.pieces)) c.pieces.Clear();
    }

    private void ForgetPieces(Collider c)
    {
        foreach (var s in c.pieces) shapeOwners.Remove(s.ShapeId);
        foreach (var s in c.wrappers) shapeOwners.Remove(s.ShapeId);
        c.pieces.Clear();
        c.wrappers.Clear();
        c.piecesStale = true;
    }

    /// <summary>Puts a collider's pieces on a Jitter2 body, wrapped only when they sit off the body's centre or turned.</summary>
    private void AddShapes(Collider c, JBody jb, Vector3 center, Quaternion rotation)
    {
        bool offset = center.sqrMagnitude > 1e-12f || !JitterMath.IsIdentity(rotation);
        JVector translation = center.ToJ();
        JMatrix turn = rotation.ToMatrix();
        for (int i = 0; i < c.pieces.Count; i++)
        {
            RigidBodyShape shape = c.pieces[i];
            if (offset)
            {
                if (i == c.wrappers.Count) c.wrappers.Add(new OffsetPart(c, shape, translation, turn));
                var wrapper = c.wrappers[i];
                wrapper.Translation = translation;
                wrapper.Transformation = turn;
                shape = wrapper;
            }
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.shapes.Add(shape);
            shapeOwners[shape.ShapeId] = c;
        }
    }

    // ================= building =================

    private void BuildStatic(Collider c)
    {
        var jb = c.body!;
        var t = c.Transform;
        RemoveShapes(c);
        // Posed before its shapes go in: posing it afterwards moves every shape in the broadphase
        // again, which for a terrain of many triangles costs more than building it.
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        EnsurePieces(c, t.LossyScale);
        AddShapes(c, jb, Vector3.Scale(c.ShapeCenter, c.builtScale), c.ShapeRotation);
        c.poseVersion = ChainVersion(t);
    }

    internal void RefreshMass(Rigidbody rb) { if (rb.body is not null) RebuildBody(rb); }

    /// <summary>Rebuilds a body's shapes around its centre of mass, its mass properties and its pose.</summary>
    internal void RebuildBody(Rigidbody rb)
    {
        var jb = rb.body!;
        var t = rb.Transform;
        Vector3 p = t.Position;
        Quaternion r = t.Rotation, inv = Quaternion.Inverse(r);
        rb.builtScale = t.LossyScale;
        foreach (var c in rb.parts) RemoveShapes(c);

        pieces.Clear();
        foreach (var c in rb.parts)
        {
            var ct = c.Transform;
            if (ReferenceEquals(ct, t)) { c.partPosition = Vector3.zero; c.partRotation = Quaternion.identity; }
            else { c.partPosition = inv * (ct.Position - p); c.partRotation = Quaternion.Normalized(inv * ct.Rotation); }
            c.poseVersion = RelativeVersion(ct, t);
            EnsurePieces(c, ct.LossyScale);
            foreach (var shape in c.pieces) pieces.Add((c, shape));
        }
        var inertia = MassProperties.Compute(rb, pieces, out Vector3 com);
        bool centreMoved = com != rb.comBody;
        rb.comBody = com;
        if (centreMoved)
            for (int i = 0; i < joints.Count; i++) joints[i].CentreOfMassMoved(rb);
        foreach (var c in rb.parts)
            AddShapes(c, jb, MassProperties.CenterOf(c) - com, c.partRotation * c.ShapeRotation);
        jb.SetMassInertia(in inertia, rb.Mass);
        jb.Position = (p + r * com).ToJ();
        jb.Orientation = r.ToJ();
        rb.chainVersion = ChainVersion(t);
        var m = rb.parts.Count > 0 ? rb.parts[0].MaterialOrDefault : PhysicsMaterial.Default;
        jb.Friction = m.DynamicFriction;
        jb.Restitution = m.Bounciness;
    }

    /// <summary>Sum of the versions from a transform to the root: any move of it or an ancestor raises it.</summary>
    internal static int ChainVersion(Transform t)
    {
        int v = 0;
        for (var p = t; p is not null; p = p.Parent) v += p.Version;
        return v;
    }

    /// <summary>Versions from a part up to (not including) its body's transform.</summary>
    private static int RelativeVersion(Transform part, Transform body)
    {
        int v = 0;
        for (var p = part; p is not null && !ReferenceEquals(p, body); p = p.Parent) v += p.Version;
        return v;
    }

    // ================= the step =================

    /// <summary>One physics step outside the frame loop, world and reports, as the two hooks run it (benchmarks).</summary>
    internal void Simulate(float dt)
    {
        Step(dt);
        reporter.Report(dt);
    }

    private void Step(float dt)
    {
        if (disposed) return;
        if (iterationsDirty) UpdateIterations();
        SyncStatics();
        for (int i = 0; i < bodies.Count; i++) SyncBody(bodies[i], dt);
        for (int i = 0; i < joints.Count; i++) joints[i].BeforeStep(this, dt);
        firstSubstep = true;
        World.Step(dt, multiThread: false);
        for (int i = 0; i < joints.Count; i++) joints[i].AfterStep();
        for (int i = 0; i < bodies.Count; i++) WriteBack(bodies[i]);
        // Record versions only once every body has written its pose (a body's children move with it).
        // A kinematic body the step did not move keeps its old record: when a body above it moved,
        // the next step sees the change and takes it along.
        for (int i = 0; i < bodies.Count; i++)
            if (!IsCarried(bodies[i])) bodies[i].chainVersion = ChainVersion(bodies[i].Transform);
    }

    // A kinematic body not driven by MovePosition: its transform, not the solver, says where it is.
    private static bool IsCarried(Rigidbody rb) => rb.IsKinematic && !rb.kinematicMoving;

    private void UpdateIterations()
    {
        iterationsDirty = false;
        int n = baseIterations;
        foreach (var rb in bodies) if (rb.SolverIterations > n) n = rb.SolverIterations;
        World.SolverIterations = (n, Math.Min(n, 4));
    }

    private void SyncStatics()
    {
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            int v = ChainVersion(t);
            if (v == c.poseVersion) continue;
            if (t.LossyScale != c.builtScale) { BuildStatic(c); continue; }
            c.poseVersion = v;
            c.body!.Position = t.Position.ToJ();
            c.body.Orientation = t.Rotation.ToJ();
        }
    }

    private void SyncBody(Rigidbody rb, float dt)
    {
        var jb = rb.body!;
        var t = rb.Transform;
        if (ChainVersion(t) != rb.chainVersion)
        {
            if (t.LossyScale != rb.builtScale) RebuildBody(rb);
            else Teleport(rb, t.Position, t.Rotation);
            rb.chainVersion = ChainVersion(t);
        }
        for (int i = 0; i < rb.parts.Count; i++)
        {
            var c = rb.parts[i];
            if (!ReferenceEquals(c.Transform, t) && RelativeVersion(c.Transform, t) != c.poseVersion) { RebuildBody(rb); break; }
        }
        rb.UpdateDamping(dt);
        if (rb.IsKinematic)
        {
            if (rb.hasMoveTarget)
            {
                rb.hasMoveTarget = false;
                Vector3 target = rb.movePosition + rb.moveRotation * rb.comBody;
                jb.Velocity = ((target - jb.Position.ToV()) / dt).ToJ();
                (rb.moveRotation * Quaternion.Inverse(jb.Orientation.ToQ())).ToAngleAxis(out float deg, out Vector3 axis);
                if (deg > 180f) deg -= 360f;
                jb.AngularVelocity = (axis * (deg * Maths.Deg2Rad / dt)).ToJ();
                rb.kinematicMoving = true;
            }
            else if (rb.kinematicMoving)
            {
                rb.kinematicMoving = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            Vector3 w = jb.AngularVelocity.ToV();
            if (rb.pendingDv != Vector3.zero || rb.pendingDw != Vector3.zero)
            {
                jb.Velocity = (jb.Velocity.ToV() + rb.pendingDv).ToJ();
                w += rb.pendingDw;
                rb.pendingDv = rb.pendingDw = Vector3.zero;
                jb.AngularVelocity = rb.ClampSpin(w).ToJ();
            }
            else if (w.sqrMagnitude > rb.MaxAngularVelocity * rb.MaxAngularVelocity)
            {
                jb.AngularVelocity = rb.ClampSpin(w).ToJ();
            }
        }
        rb.preStepVelocity = jb.Velocity.ToV();
    }

    private static void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        var jb = rb.body!;
        jb.Position = (position + rotation * rb.comBody).ToJ();
        jb.Orientation = rotation.ToJ();
        rb.WakeUp();
    }

    private void WriteBack(Rigidbody rb)
    {
        var jb = rb.body!;
        if (!jb.IsActive || IsCarried(rb)) return;
        Quaternion r = jb.Orientation.ToQ();
        Vector3 p = jb.Position.ToV() - r * rb.comBody;
        if (!p.IsFinite || !r.IsFinite)
        {
            // The solver blew up (an impossible joint set-up, say): put the body back still rather than spread NaN.
            PhysicsGuard.Refuse(rb, "simulated pose", p, "the solver produced a non-finite pose; the body was reset");
            jb.Velocity = JVector.Zero;
            jb.AngularVelocity = JVector.Zero;
            Teleport(rb, rb.Transform.Position, rb.Transform.Rotation);
            return;
        }
        rb.Transform.SetPositionAndRotation(p, r);
    }

    /// <summary>
    /// Materials act per contact: friction (static below a sliding speed, dynamic above) and bounce
    /// from both colliders' materials by their combine rules. Jitter2 turns restitution into a
    /// contact's bounce speed when the contact is made, from its own combination of the two bodies'
    /// values, so new contacts get their bounce speed rescaled to the combined material value.
    /// </summary>
    private void OnPreSubStep(TimeStep step)
    {
        bool fresh = firstSubstep;
        firstSubstep = false;
        var contacts = World.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            var ma = a.MaterialOrDefault;
            var mb = b.MaterialOrDefault;
            bool sliding = IsSliding(ref cd);
            cd.Friction = PhysicsMaterial.Combine(
                sliding ? ma.DynamicFriction : ma.StaticFriction, ma.FrictionCombine,
                sliding ? mb.DynamicFriction : mb.StaticFriction, mb.FrictionCombine);
            float bounce = Math.Clamp(PhysicsMaterial.Combine(ma.Bounciness, ma.BounceCombine, mb.Bounciness, mb.BounceCombine), 0f, 1f);
            if (fresh && bounce != cd.Restitution)
            {
                uint mask = cd.UsageMask;
                if ((mask & ContactData.MaskContact0) != 0) Rebounce(ref cd, ref cd.Contact0, bounce);
                if ((mask & ContactData.MaskContact1) != 0) Rebounce(ref cd, ref cd.Contact1, bounce);
                if ((mask & ContactData.MaskContact2) != 0) Rebounce(ref cd, ref cd.Contact2, bounce);
                if ((mask & ContactData.MaskContact3) != 0) Rebounce(ref cd, ref cd.Contact3, bounce);
            }
            cd.Restitution = bounce;
        }
    }

    private static void Rebounce(ref ContactData cd, ref ContactData.Contact c, float bounce)
    {
        if ((c.Flag & ContactData.Contact.Flags.NewContact) == 0) return;
        if (cd.Restitution > 0f) { c.Bias *= bounce / cd.Restitution; return; }
        if (bounce <= 0f) return;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        JVector v = b2.Velocity + JVector.Cross(b2.AngularVelocity, c.RelativePosition2) - b1.Velocity - JVector.Cross(b1.AngularVelocity, c.RelativePosition1);
        float approach = -JVector.Dot(v, c.Normal);
        if (approach > 0f) c.Bias = MathF.Max(c.Bias, bounce * approach);
    }

    /// <summary>Surfaces count as sliding above 0.1 units per second at the first contact point.</summary>
    private static bool IsSliding(ref ContactData cd)
    {
        if ((cd.UsageMask & ContactData.MaskContact0) == 0) return false;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var r1 = cd.Contact0.RelativePosition1;
        var r2 = cd.Contact0.RelativePosition2;
        JVector v = b2.Velocity + JVector.Cross(b2.AngularVelocity, r2) - b1.Velocity - JVector.Cross(b1.AngularVelocity, r1);
        JVector n = cd.Contact0.Normal;
        JVector tangent = v - n * JVector.Dot(v, n);
        return tangent.LengthSquared() > 0.01f;
    }

    // ================= queries =================

    private bool Accepts(Collider c) =>
        c.InWorld && (queryMask & (1 << (c.SceneObject.Layer & 31))) != 0 && (queryTriggers || !c.IsTrigger);

    private bool AcceptsProxy(IDynamicTreeProxy p) => p is IColliderShape s && Accepts(s.Owner);

    // A ray that starts inside a shape does not hit it (the wheel's own sphere, say).
    private static bool AcceptsRayHit(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    private void BeginQuery(int mask, TriggerQuery triggerQuery)
    {
        queryMask = mask;
        queryTriggers = triggerQuery == TriggerQuery.Include || (triggerQuery == TriggerQuery.UseDefault && QueriesHitTriggers);
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, TriggerQuery triggerQuery)
    {
        hit = default;
        if (!PhysicsGuard.Finite(origin, this, "ray origin") || !PhysicsGuard.Finite(direction, this, "ray direction")) return false;
        if (float.IsNaN(maxDistance) || maxDistance <= 0f) return false;
        Vector3 d = direction.normalized;
        if (d == Vector3.zero) return false;
        BeginQuery(mask, triggerQuery);
        float max = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!World.DynamicTree.RayCast(origin.ToJ(), d.ToJ(), max, rayPre, rayPost, out var proxy, out var normal, out float lambda)) return false;
        hit.Point = origin + d * lambda;
        hit.Normal = normal.ToV();
        hit.Distance = lambda;
        hit.Collider = ((IColliderShape)proxy!).Owner;
        return true;
    }

    internal int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask, TriggerQuery triggerQuery)
    {
        results.Clear();
        if (!PhysicsGuard.Finite(center, this, "overlap centre") || !PhysicsGuard.Positive(radius, this, "overlap radius")) return 0;
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox((center - Vector3.one * radius).ToJ(), (center + Vector3.one * radius).ToJ());
        return Overlap(ref sphere, center, Quaternion.identity, box, results, mask, triggerQuery);
    }

    internal int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, int mask, TriggerQuery triggerQuery)
    {
        results.Clear();
        if (!PhysicsGuard.Finite(center, this, "overlap centre") || !PhysicsGuard.Finite(halfExtents, this, "overlap half extents") || !PhysicsGuard.Finite(rotation, this, "overlap rotation")) return 0;
        if (!(halfExtents.x > 0f && halfExtents.y > 0f && halfExtents.z > 0f)) { PhysicsGuard.Refuse(this, "overlap half extents", halfExtents, "every half extent must be above zero"); return 0; }
        var shape = SupportPrimitives.CreateBox(halfExtents.ToJ());
        rotation = Quaternion.Normalized(rotation);
        // Reach along world axes: the sum of |axis component| × half extent over the box's own axes.
        Vector3 ex = Vector3.zero;
        Vector3 ax = rotation * Vector3.right, ay = rotation * Vector3.up, az = rotation * Vector3.forward;
        ex.x = MathF.Abs(ax.x) * halfExtents.x + MathF.Abs(ay.x) * halfExtents.y + MathF.Abs(az.x) * halfExtents.z;
        ex.y = MathF.Abs(ax.y) * halfExtents.x + MathF.Abs(ay.y) * halfExtents.y + MathF.Abs(az.y) * halfExtents.z;
        ex.z = MathF.Abs(ax.z) * halfExtents.x + MathF.Abs(ay.z) * halfExtents.y + MathF.Abs(az.z) * halfExtents.z;
        var box = new JBoundingBox((center - ex).ToJ(), (center + ex).ToJ());
        return Overlap(ref shape, center, rotation, box, results, mask, triggerQuery);
    }

    private int Overlap<T>(ref T query, Vector3 position, Quaternion rotation, JBoundingBox box, List<Collider> results, int mask, TriggerQuery triggerQuery)
        where T : ISupportMappable
    {
        BeginQuery(mask, triggerQuery);
        proxies.Clear();
        var sink = new ProxySink(proxies);
        World.DynamicTree.Query(ref sink, in box);
        JVector pos = position.ToJ();
        JQuaternion ori = rotation.ToJ();
        foreach (var p in proxies)
        {
            if (p is not IColliderShape cs || p is not RigidBodyShape shape || shape.RigidBody is null) continue;
            var owner = cs.Owner;
            if (!Accepts(owner) || results.Contains(owner)) continue;
            JVector sp = shape.RigidBody.Position;
            JQuaternion so = shape.RigidBody.Orientation;
            if (NarrowPhase.Overlap(in query, in shape, in ori, in so, in pos, in sp)) results.Add(owner);
        }
        return results.Count;
    }

    /// <summary>Candidates of a bounding-box query of the tree (used for queries and trigger tests).</summary>
    internal void QueryTree(JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        into.Clear();
        var sink = new ProxySink(into);
        World.DynamicTree.Query(ref sink, in box);
    }

    internal readonly struct ProxySink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }

    /// <summary>Keeps triggers out of the solver, applies the layer matrix and ignores bodies joined without collision.</summary>
    private sealed class PairFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
            var a = sa.Owner;
            var b = sb.Owner;
            if (a.IsTrigger || b.IsTrigger) return false;
            if (!world.LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
            if (a.attached?.noCollide is { } list && b.attached is { } other && list.Contains(other)) return false;
            return true;
        }
    }

    /// <summary>Removes the hooks and frees the Jitter2 world (the engine does this when it is disposed).</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        engine.RemoveHook(FramePhase.PhysicsWorld, Step);
        engine.RemoveHook(FramePhase.PhysicsReports, reporter.Report);
        World.Dispose();
    }
}
