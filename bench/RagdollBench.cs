namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics.Constraints;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Jitter2;
using HazardRide.Game.Bicycle;
using HazardRide.Game.Content.Bicycle;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

/// <summary>
/// One physics step of the rider's ragdoll template tumbling on flat ground: through the engine
/// (drives pulling towards the reference figure, as after a crash), and rebuilt body for body,
/// joint for joint on raw Jitter2 with the engine's shapes, masses, inertia and solver settings.
/// Both are thrown the same way every 1.6 s, so they keep tumbling.
/// Run: dotnet run -c Release --project bench -- --filter '*RagdollBench*'
/// </summary>
[MemoryDiagnoser]
public class RagdollBench
{
    private const float Frame = 1f / 60f, Dt = 0.02f;
    private const int ThrowEvery = 80;

    private HeadlessRunner yard = null!;
    private PhysicsWorld world = null!;
    private Rigidbody[] limbs = [];
    private (Vector3 Position, Quaternion Rotation)[] thrownFrom = [];
    private World raw = null!;
    private JBody[] rawLimbs = [];
    private readonly List<AngularServo> rawServos = new();
    private int steps;

    private static readonly Vector3 ThrowVelocity = new(0f, 3f, 5f), ThrowSpin = new(2f, 0.5f, 4f);

    [GlobalSetup]
    public void SetUpRagdoll()
    {
        yard = new HeadlessRunner();
        SceneObject ragdoll = null!;
        yard.Load("yard", () =>
        {
            BikeTestTrack.Ground(200f);
            ReferenceFigure.Add();
            ragdoll = SceneObject.Instantiate(RagdollTemplate.Create());
            ragdoll.Transform.Position = new Vector3(0f, 1f, 0f);
        });
        yard.Step(3, Frame);      // started: joints set up, drives on, built
        world = PhysicsWorld.Of(yard.Engine);
        limbs = ragdoll.GetComponentsInChildren<Rigidbody>();
        thrownFrom = limbs.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToArray();
        raw = BuildRaw(ragdoll);
        for (int i = 0; i < ThrowEvery * 3; i++) { StepEngine(); StepRaw(); }
    }

    [Benchmark(Baseline = true, Description = "raw Jitter2 step")]
    public void RawRagdollStep() => StepRaw();

    [Benchmark(Description = "engine physics step (world + reports)")]
    public void RagdollStep() => StepEngine();

    private void StepEngine()
    {
        if (steps++ % ThrowEvery == 0)
        {
            Vector3 centre = thrownFrom[0].Position;
            for (int i = 0; i < limbs.Length; i++)
            {
                limbs[i].Transform.SetPositionAndRotation(thrownFrom[i].Position, thrownFrom[i].Rotation);
                limbs[i].Velocity = ThrowVelocity + Vector3.Cross(ThrowSpin, thrownFrom[i].Position - centre);
                limbs[i].AngularVelocity = ThrowSpin;
            }
        }
        world.Simulate(Dt);
    }

    private int rawSteps;

    private void StepRaw()
    {
        if (rawSteps++ % ThrowEvery == 0)
        {
            Vector3 centre = thrownFrom[0].Position;
            for (int i = 0; i < rawLimbs.Length; i++)
            {
                var b = rawLimbs[i];
                var (p, r) = thrownFrom[i];
                b.Orientation = r.ToJ();
                b.Position = (p + r * limbs[i].comBody).ToJ();
                b.Velocity = (ThrowVelocity + Vector3.Cross(ThrowSpin, p - centre)).ToJ();
                b.AngularVelocity = ThrowSpin.ToJ();
            }
        }
        // As the engine does for joints without pre-processing.
        foreach (var s in rawServos) s.ResetWarmStart();
        raw.Step(Dt, multiThread: false);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        yard.Dispose();
        raw.Dispose();
    }

    // ---------------- the same ragdoll on raw Jitter2 ----------------

    // Bodies with the engine's shapes, masses and inertia; each joint as the engine builds an
    // all-limited configurable joint with a slerp drive: a ball socket at the limb's origin, a twist
    // limit about the limb's x axis, an elliptical cone and an angular servo.
    private World BuildRaw(SceneObject ragdoll)
    {
        var source = world.World;
        var w = new World { SubstepCount = source.SubstepCount, SolverIterations = source.SolverIterations, SolveMode = source.SolveMode };
        var ownPairs = new RagdollPairs();
        w.BroadPhaseFilter = ownPairs;

        var ground = w.CreateRigidBody();
        ground.MotionType = MotionType.Static;
        ground.AddShape(new BoxShape(200f, 1f, 200f), MassInertiaUpdateMode.Preserve);
        ground.Position = new JVector(0f, -0.5f, 80f);

        rawLimbs = new JBody[limbs.Length];
        var byLimb = new Dictionary<Rigidbody, JBody>();
        for (int i = 0; i < limbs.Length; i++)
        {
            var e = limbs[i].body!;
            var b = w.CreateRigidBody();
            foreach (var shape in e.Shapes) b.AddShape(Copy(shape), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(e.InverseInertia, 1f / e.Mass, setAsInverse: true);
            b.Position = e.Position;
            b.Orientation = e.Orientation;
            b.Damping = e.Damping;
            b.Friction = e.Friction;
            b.Restitution = e.Restitution;
            b.DeactivationTime = TimeSpan.FromDays(1);
            rawLimbs[i] = b;
            byLimb[limbs[i]] = b;
            ownPairs.Add(b);
        }
        foreach (var e in limbs) e.body!.DeactivationTime = TimeSpan.FromDays(1);

        foreach (var j in ragdoll.GetComponentsInChildren<ConfigurableJoint>())
        {
            JBody limb = byLimb[j.Body!], parent = byLimb[j.ConnectedBody!];
            var t = j.Transform;
            JVector x = t.TransformDirection(j.Axis).normalized.ToJ(), y = t.TransformDirection(j.SecondaryAxis).normalized.ToJ();
            w.CreateConstraint<BallSocket>(parent, limb).Initialize(t.TransformPoint(j.Anchor).ToJ());
            w.CreateConstraint<TwistAngle>(parent, limb).Initialize(x, x,
                AngularLimit.FromDegree(MathF.Min(j.LowAngularXLimit.Limit, j.HighAngularXLimit.Limit), MathF.Max(j.LowAngularXLimit.Limit, j.HighAngularXLimit.Limit)));
            w.CreateConstraint<EllipticalConeLimit>(parent, limb).Initialize(x, x, y,
                AngularLimit.FromDegree(0f, j.AngularZLimit.Limit), AngularLimit.FromDegree(0f, j.AngularYLimit.Limit));
            var drive = j.SlerpDrive;
            if (!drive.IsActive) continue;
            var servo = w.CreateConstraint<AngularServo>(parent, limb);
            servo.Initialize();
            float denominator = drive.Damper + Dt * drive.Spring;
            servo.Softness = 1f / denominator;
            servo.Bias = Dt * drive.Spring / denominator;
            servo.MaximumTorque = drive.MaximumForce;
            rawServos.Add(servo);
        }
        return w;
    }

    private static RigidBodyShape Copy(RigidBodyShape shape) => shape switch
    {
        BoxShape b => new BoxShape(b.Size),
        SphereShape s => new SphereShape(s.Radius),
        CapsuleShape c => new CapsuleShape(c.Radius, c.Length),
        TransformedShape t => new TransformedShape(Copy(t.OriginalShape), t.Translation, t.Transformation),
        _ => throw new NotSupportedException($"no copy for a {shape.GetType().Name}"),
    };

    /// <summary>Limbs do not collide with each other: the engine puts them on a layer that ignores itself.</summary>
    private sealed class RagdollPairs : Jitter2.Collision.IBroadPhaseFilter
    {
        private readonly HashSet<ulong> limbs = new();

        public void Add(JBody limb) => limbs.Add(limb.RigidBodyId);

        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || a.RigidBody is null || b.RigidBody is null
            || !(limbs.Contains(a.RigidBody.RigidBodyId) && limbs.Contains(b.RigidBody.RigidBodyId));
    }
}
