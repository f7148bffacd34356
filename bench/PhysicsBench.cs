namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics.Constraints;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;
using JointDrive = HazardRide.Platform.Physics.JointDrive;

/// <summary>
/// One physics step of the game's worst case: a bicycle rig (frame and two hinged wheels) and an
/// 11-body driven ragdoll (10 joints) resting on a 2,048-triangle terrain among 50 static boxes.
/// The same bodies and constraints are built once through the engine's components and once on raw
/// Jitter2, and stepped side by side (single-threaded, deterministic solver, same solver settings).
/// As while riding, the moving bodies never sleep and the scenery does.
/// Run: dotnet run -c Release --project bench -- --filter '*PhysicsBench*' --job short
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    private const float Dt = 0.02f;
    private static readonly JointDrive LimbDrive = new(1000f, 100f, 2000f);

    private HeadlessRunner run = null!;
    private PhysicsWorld world = null!;
    private World raw = null!;
    private Collider crate = null!, frameCollider = null!;

    private sealed class ImpactProbe : Behaviour
    {
        public int Stays;
        protected internal override void OnCollisionStay(Collision collision) => Stays++;
    }

    /// <summary>Limbs: name, parent, position, size (box) or radius/height (capsule, x = radius, y = height), capsule turned to lie along x.</summary>
    private static readonly (string Name, int Parent, Vector3 Position, Vector3 Size, bool Capsule, bool AlongX)[] Limbs =
    {
        ("hips", -1, new(0, 3f, 0), new(0.4f, 0.2f, 0.2f), false, false),
        ("spine", 0, new(0, 3.45f, 0), new(0.35f, 0.4f, 0.2f), false, false),
        ("head", 1, new(0, 3.9f, 0), new(0.12f, 0.24f, 0), true, false),
        ("upperArm.L", 1, new(-0.4f, 3.55f, 0), new(0.06f, 0.3f, 0), true, true),
        ("upperArm.R", 1, new(0.4f, 3.55f, 0), new(0.06f, 0.3f, 0), true, true),
        ("lowerArm.L", 3, new(-0.75f, 3.55f, 0), new(0.06f, 0.3f, 0), true, true),
        ("lowerArm.R", 4, new(0.75f, 3.55f, 0), new(0.06f, 0.3f, 0), true, true),
        ("thigh.L", 0, new(-0.12f, 2.65f, 0), new(0.08f, 0.4f, 0), true, false),
        ("thigh.R", 0, new(0.12f, 2.65f, 0), new(0.08f, 0.4f, 0), true, false),
        ("shin.L", 7, new(-0.12f, 2.15f, 0), new(0.08f, 0.4f, 0), true, false),
        ("shin.R", 8, new(0.12f, 2.15f, 0), new(0.08f, 0.4f, 0), true, false),
    };

    // Waves, with a flat yard where the rig and the ragdoll rest (world x −4..8, z −4..4), so the two
    // worlds settle into the same resting contacts.
    private static float Height(int x, int z) =>
        x is >= 12 and <= 24 && z is >= 12 and <= 20 ? 0f : 0.3f * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f);

    // The ragdoll lies on its back, head towards +z, its limbs laid out from the standing pose below.
    private static readonly Quaternion Lying = Quaternion.AngleAxis(90f, Vector3.right);
    private static readonly Vector3 HipsStanding = new(0, 3f, 0), HipsLying = new(0, 0.13f, 0);

    private static Vector3 LimbPosition(Vector3 standing) => HipsLying + Lying * (standing - HipsStanding);

    private static Quaternion LimbRotation(bool alongX) => alongX ? Lying * Quaternion.AngleAxis(90f, Vector3.forward) : Lying;

    private static Vector3 BoxPosition(int i)
    {
        float a = i * MathF.Tau / 50f;
        return new Vector3(11f * MathF.Cos(a), 0.5f, 11f * MathF.Sin(a));
    }

    // The rig: frame and two wheels, joined at the wheel centres about the frame's x axis.
    // The frame may not roll or pitch (the bicycle controller holds its roll the same way), so the rig stands.
    private static readonly Vector3 FramePos = new(4, 0.9f, 0), FrameSize = new(0.2f, 0.3f, 1.2f);
    private static readonly Vector3[] WheelPos = { new(4, 0.35f, 0.55f), new(4, 0.35f, -0.55f) };
    private const float WheelRadius = 0.35f;

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        run.Load("bench", BuildScene);
        world = PhysicsWorld.Of(run.Engine);
        // Riding keeps every body awake while the scenery sleeps: moving bodies never sleep here.
        foreach (var rb in world.bodies) rb.body!.DeactivationTime = TimeSpan.FromDays(1);
        raw = BuildRaw();
        for (int i = 0; i < 150; i++) { world.Simulate(Dt); raw.Step(Dt, multiThread: false); }
        crate = run.Engine.Scenes.FindObject("crate 0")!.GetComponent<Collider>()!;
        frameCollider = run.Engine.Scenes.FindObject("frame")!.GetComponent<Collider>()!;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        run.Dispose();
        raw.Dispose();
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step")]
    public void RawJitter() => raw.Step(Dt, multiThread: false);

    [Benchmark(Description = "engine physics step (world + reports)")]
    public void EngineStep() => world.Simulate(Dt);

    /// <summary>Only the Jitter2 part of the engine's step: the rest of the engine step is the layer's own cost.</summary>
    [Benchmark(Description = "engine's world, Jitter2 part only")]
    public void EngineWorldOnly() => world.World.Step(Dt, multiThread: false);

    /// <summary>The three ground rays the bicycle casts every step, through the game-facing facade.</summary>
    [Benchmark(Description = "three ground ray casts")]
    public float ThreeGroundRays()
    {
        run.Engine.MakeCurrent();
        float sum = 0f;
        for (int i = 0; i < 3; i++)
            if (Physics.Raycast(new Vector3(4 + i * 0.5f, 3, 0.5f), Vector3.down, out var hit)) sum += hit.Distance;
        return sum;
    }

    /// <summary>A collider of the scenery switched off and on again, as a hazard switches its collider.</summary>
    [Benchmark(Description = "a static collider switched off and on")]
    public void SwitchStaticCollider()
    {
        run.Engine.MakeCurrent();
        crate.Enabled = false;
        crate.Enabled = true;
    }

    /// <summary>The rig frame's collider switched off and on again: the frame body is rebuilt from its parts both times.</summary>
    [Benchmark(Description = "a body's collider switched off and on")]
    public void SwitchBodyCollider()
    {
        run.Engine.MakeCurrent();
        frameCollider.Enabled = false;
        frameCollider.Enabled = true;
    }

    // ---------------- the engine scene ----------------

    private static void BuildScene()
    {
        var terrain = new SceneObject("terrain");
        terrain.Transform.Position = new Vector3(-16, 0, -16);
        var heights = new float[33, 33];
        for (int x = 0; x < 33; x++)
            for (int z = 0; z < 33; z++) heights[x, z] = Height(x, z);
        terrain.AddComponent<MeshCollider>().SetHeightField(heights, 1f);

        for (int i = 0; i < 50; i++)
        {
            var box = new SceneObject("crate " + i);
            box.Transform.Position = BoxPosition(i);
            box.AddComponent<BoxCollider>();
        }

        var frame = new SceneObject("frame");
        frame.Transform.Position = FramePos;
        frame.AddComponent<BoxCollider>().Size = FrameSize;
        var frameBody = frame.AddComponent<Rigidbody>();
        frameBody.Mass = 10f;
        frameBody.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        frame.AddComponent<ImpactProbe>();
        foreach (var p in WheelPos)
        {
            var wheel = new SceneObject("wheel");
            wheel.Transform.Position = p;
            wheel.AddComponent<SphereCollider>().Radius = WheelRadius;
            var body = wheel.AddComponent<Rigidbody>();
            body.MaxAngularVelocity = float.PositiveInfinity;
            var j = wheel.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = frameBody;
            j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
            j.AngularYMotion = j.AngularZMotion = JointMotion.Locked;
            j.AngularXMotion = JointMotion.Free;
        }

        var bodies = new Rigidbody[Limbs.Length];
        for (int i = 0; i < Limbs.Length; i++)
        {
            var (name, parent, pos, size, capsule, alongX) = Limbs[i];
            var o = new SceneObject(name);
            o.Transform.Position = LimbPosition(pos);
            o.Transform.Rotation = LimbRotation(alongX);
            if (capsule)
            {
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = size.x;
                c.Height = size.y + 2f * size.x;
            }
            else o.AddComponent<BoxCollider>().Size = size;
            bodies[i] = o.AddComponent<Rigidbody>();
            if (parent < 0) continue;
            var j = o.AddComponent<ConfigurableJoint>();
            j.ConnectedBody = bodies[parent];
            j.Anchor = o.Transform.InverseTransformPoint(JointPoint(i));
            j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
            j.RotationDriveMode = RotationDriveMode.Slerp;
            j.SlerpDrive = LimbDrive;
            j.SwapBodies = true;
        }
    }

    /// <summary>A limb's joint lies halfway between its centre and its parent's.</summary>
    private static Vector3 JointPoint(int i) => LimbPosition((Limbs[i].Position + Limbs[Limbs[i].Parent].Position) * 0.5f);

    // ---------------- the same on raw Jitter2 ----------------

    private static World BuildRaw()
    {
        var w = new World { SubstepCount = 1, SolverIterations = (6, 4), SolveMode = SolveMode.Deterministic };
        var joined = new JoinedPairs();
        w.BroadPhaseFilter = joined;

        var verts = new JVector[33 * 33];
        for (int x = 0; x < 33; x++)
            for (int z = 0; z < 33; z++) verts[x * 33 + z] = new JVector(x, Height(x, z), z);
        var idx = new List<int>();
        for (int x = 0; x < 32; x++)
            for (int z = 0; z < 32; z++)
            {
                int p00 = x * 33 + z, p10 = p00 + 33, p01 = p00 + 1, p11 = p10 + 1;
                idx.AddRange(new[] { p00, p01, p10, p10, p01, p11 });
            }
        var mesh = new TriangleMesh(verts, idx.ToArray(), ignoreDegenerated: true);
        var terrain = w.CreateRigidBody();
        terrain.MotionType = MotionType.Static;
        foreach (var t in TriangleShape.CreateAllShapes(mesh)) terrain.AddShape(t, MassInertiaUpdateMode.Preserve);
        terrain.Position = new JVector(-16, 0, -16);

        for (int i = 0; i < 50; i++)
        {
            var b = w.CreateRigidBody();
            b.MotionType = MotionType.Static;
            b.AddShape(new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.Position = BoxPosition(i).ToJ();
        }

        var frame = Dynamic(w, new BoxShape(FrameSize.ToJ()), FramePos, Quaternion.identity, 10f);
        frame.AllowedMotion = MotionAxes.Linear | MotionAxes.AngularY;
        foreach (var p in WheelPos)
        {
            var wheel = Dynamic(w, new SphereShape(WheelRadius), p, Quaternion.identity, 1f);
            w.CreateConstraint<BallSocket>(frame, wheel).Initialize(p.ToJ());
            joined.Add(frame, wheel);
            w.CreateConstraint<HingeAngle>(frame, wheel).Initialize(JVector.UnitX, AngularLimit.Full);
        }

        var bodies = new JBody[Limbs.Length];
        float h = Dt;
        float softness = 1f / (LimbDrive.Damper + h * LimbDrive.Spring), bias = h * LimbDrive.Spring / (LimbDrive.Damper + h * LimbDrive.Spring);
        for (int i = 0; i < Limbs.Length; i++)
        {
            var (_, parent, pos, size, capsule, alongX) = Limbs[i];
            RigidBodyShape shape = capsule ? new CapsuleShape(size.x, size.y) : new BoxShape(size.ToJ());
            bodies[i] = Dynamic(w, shape, LimbPosition(pos), LimbRotation(alongX), 1f);
            if (parent < 0) continue;
            w.CreateConstraint<BallSocket>(bodies[parent], bodies[i]).Initialize(JointPoint(i).ToJ());
            joined.Add(bodies[parent], bodies[i]);
            var servo = w.CreateConstraint<AngularServo>(bodies[parent], bodies[i]);
            servo.Initialize();
            servo.Softness = softness;
            servo.Bias = bias;
            servo.MaximumTorque = LimbDrive.MaximumForce;
        }
        return w;
    }

    /// <summary>What a raw Jitter2 user adds so that jointed bodies do not collide (the engine's joints do this by default).</summary>
    private sealed class JoinedPairs : Jitter2.Collision.IBroadPhaseFilter
    {
        private readonly HashSet<(ulong, ulong)> pairs = new();

        public void Add(JBody a, JBody b)
        {
            pairs.Add((a.RigidBodyId, b.RigidBodyId));
            pairs.Add((b.RigidBodyId, a.RigidBodyId));
        }

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody is null || b.RigidBody is null
            || !pairs.Contains((a.RigidBody.RigidBodyId, b.RigidBody.RigidBodyId));
    }

    private static JBody Dynamic(World w, RigidBodyShape shape, Vector3 position, Quaternion rotation, float mass)
    {
        var b = w.CreateRigidBody();
        b.AddShape(shape, MassInertiaUpdateMode.Preserve);
        b.SetMassInertia(mass);
        b.Position = position.ToJ();
        b.Orientation = rotation.ToJ();
        b.Damping = (0f, 0.001f);
        b.Friction = 0.6f; // the engine's default material
        b.DeactivationTime = TimeSpan.FromDays(1);
        return b;
    }
}
