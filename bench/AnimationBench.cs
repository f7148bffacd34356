/*
 * Builds the riders in code and measures stepping them, with their rigs enabled or disabled. Setup
 * loads the scene through BuildRider, which makes one skeleton per rider and adds one entry to
 * each of the three lists, so the same index means the same rider in all of them. The riders share
 * one controller; its clips and the skeletons both take their bone paths from AllPaths, which
 * keeps keys and bones matched by name. Frame writes pedal positions and speed before it steps the
 * engine, so it needs Setup to have run.
 */
namespace HazardRide.Bench;

using BenchmarkDotNet.Attributes;
using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// Four riders of 20 bones, each with an animator (two looping clips keyed on every bone, a
/// speed-driven cross-fade between them) and a rig of five constraints (hip multi-parent, two
/// leg and one arm two-bone IK, head multi-aim). One benchmark operation is one engine frame
/// with pedal targets moving, as during a ride.
/// </summary>
[MemoryDiagnoser]
public class AnimationBench
{
    /// <summary>
    /// AllPaths and BuildRider spell out Hips/Spine/Chest/UpperChest as text, so renaming or
    /// reordering the first four entries means changing those strings too, or the parent lookup
    /// throws.
    /// </summary>
    private static readonly string[] Spine = { "Hips", "Spine", "Chest", "UpperChest", "Neck", "Head" };
    private static readonly string[] Limbs = { "LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand", "RightShoulder/RightUpperArm/RightLowerArm/RightHand" };
    private static readonly string[] Legs = { "LeftUpperLeg/LeftLowerLeg/LeftFoot", "RightUpperLeg/RightLowerLeg/RightFoot" };

    private HeadlessRunner run = null!;
    private readonly List<Animator> animators = new();
    private readonly List<RigBuilder> builders = new();
    private readonly List<(Transform Left, Transform Right)> pedals = new();
    private int frame;

    [Params(true, false)]
    public bool Rigging { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        run = new HeadlessRunner();
        var controller = Controller();
        run.Load("bench", () =>
        {
            for (int i = 0; i < 4; i++) BuildRider(i, controller);
        });
        // Set before the warm-up, so that bindings and blends settle in the configuration being
        // measured. With Rigging false the constraints and targets still exist and Frame still
        // moves the pedals, so the rows differ in whether the builders are enabled.
        foreach (var b in builders) b.Enabled = Rigging;
        run.Step(120);   // warm up: bindings made, blends settled
        if (Rigging)
        {
            // The figures must really be rigged, or the figure measured means nothing.
            var foot = run.Engine.Scenes.FindObject("LeftFoot")!.Transform;
            // This pedal is Rider0's, while all four riders have a LeftFoot: the check needs the
            // name search to return Rider0's foot, as the next rider stands 3 units away.
            var pedal = pedals[0].Left;
            if (Vector3.Distance(foot.Position, pedal.Position) > 1e-3f) throw new InvalidOperationException("the leg IK does not reach its pedal");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => run.Dispose();

    [Benchmark]
    public void Frame()
    {
        frame++;
        // A tenth of a radian per frame makes one pedal turn in about 63 frames, just over a
        // second. The sine and cosine terms have opposite signs left and right, which keeps the
        // pedals half a turn apart.
        float phase = frame * 0.1f;
        for (int i = 0; i < pedals.Count; i++)
        {
            var (l, r) = pedals[i];
            l.LocalPosition = new Vector3(-0.15f, 0.35f + 0.17f * MathF.Sin(phase), 0.35f + 0.17f * MathF.Cos(phase));
            r.LocalPosition = new Vector3(0.15f, 0.35f - 0.17f * MathF.Sin(phase), 0.35f - 0.17f * MathF.Cos(phase));
            // Every 2 s the riders switch between riding and standing, so cross-fades are part of the cost.
            animators[i].SetFloat("Speed", (frame / 120) % 2 == 0 ? 3f : 0f);
        }
        run.Step(1, 1f / 60f);
    }

    private static AnimatorController Controller()
    {
        var c = new AnimatorController();
        c.AddFloat("Speed");
        var idle = c.AddState("Idle", Cycle("Idle", 2f, 4f));
        var ride = c.AddState("Ride", Cycle("Ride", 1f, 25f));
        // Frame's speed of 3 passes this threshold and its 0 passes the one below, each starting a
        // 0.25 s blend. At exactly 0.1 neither condition holds, so the state stays as it is.
        idle.AddTransition(ride, 0.25f).When("Speed", ConditionMode.Greater, 0.1f);
        ride.AddTransition(idle, 0.25f).When("Speed", ConditionMode.Less, 0.1f);
        return c;
    }

    // A looping clip that sways every bone with five smooth keys, and bobs the hips.
    private static AnimationClip Cycle(string name, float length, float amplitude)
    {
        var clip = new AnimationClip(name, loop: true);
        int n = 0;
        foreach (var path in AllPaths())
        {
            var keys = new RotationKey[5];
            for (int k = 0; k < 5; k++)
            {
                // Keys 0 and 4 lie a whole turn apart, so the loop closes without a jump, and n
                // shifts each bone by a further 0.13 of a turn. For Hips (n = 0) s runs 0, 1, 0,
                // -1, 0, so Ride's key 1 falls at 0.25 s with angles 25, 12.5 and 5.
                float s = MathF.Sin((k / 4f + n * 0.13f) * MathF.Tau);
                keys[k] = RotationKey.Euler(k * length / 4f, amplitude * s, 0.5f * amplitude * s, 0.2f * amplitude * s);
            }
            clip.SetRotationKeys(path, TrackInterpolation.Smooth, keys);
            n++;
        }
        clip.SetPositionKeys("Hips", TrackInterpolation.Smooth,
            new PositionKey(0, new Vector3(0, 1, 0)), new PositionKey(length / 2, new Vector3(0, 1.03f, 0)), new PositionKey(length, new Vector3(0, 1, 0)));
        return clip;
    }

    /// <summary>
    /// Yields 6 spine, 8 arm and 6 leg paths, each parent before its children ("Hips", then
    /// "Hips/Spine"). BuildRider looks the parent up among the bones already made, so a child
    /// yielded early would throw.
    /// </summary>
    private static IEnumerable<string> AllPaths()
    {
        for (int i = 1; i <= Spine.Length; i++) yield return string.Join('/', Spine[..i]);
        foreach (var limb in Limbs) { var parts = limb.Split('/'); for (int i = 1; i <= parts.Length; i++) yield return "Hips/Spine/Chest/UpperChest/" + string.Join('/', parts[..i]); }
        foreach (var leg in Legs) { var parts = leg.Split('/'); for (int i = 1; i <= parts.Length; i++) yield return "Hips/" + string.Join('/', parts[..i]); }
    }

    private void BuildRider(int index, AnimatorController controller)
    {
        var root = new SceneObject("Rider" + index);
        root.Transform.Position = new Vector3(index * 3f, 0, 0);
        var bones = new Dictionary<string, Transform>();
        foreach (var path in AllPaths())
        {
            int slash = path.LastIndexOf('/');
            var parent = slash < 0 ? root.Transform : bones[path[..slash]];
            string name = path[(slash + 1)..];
            var t = new SceneObject(name, parent).Transform;
            // The exact names must come before the substring cases: LeftUpperLeg also contains
            // "Leg" and would otherwise get the shin's offset, putting both hip joints on the
            // centre line.
            t.LocalPosition = name switch
            {
                "Hips" => new Vector3(0, 1, 0),
                "LeftUpperLeg" => new Vector3(-0.1f, -0.05f, 0),
                "RightUpperLeg" => new Vector3(0.1f, -0.05f, 0),
                "LeftShoulder" => new Vector3(-0.1f, 0.1f, 0),
                "RightShoulder" => new Vector3(0.1f, 0.1f, 0),
                _ when name.Contains("Leg") || name.Contains("Foot") => new Vector3(0, -0.42f, 0.02f),
                _ when name.Contains("Arm") || name.Contains("Hand") => new Vector3(name.StartsWith("Left") ? -0.25f : 0.25f, -0.02f, 0.02f),
                _ => new Vector3(0, 0.12f, 0),
            };
            bones[path] = t;
        }
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        animators.Add(animator);

        Transform Target(string name, Vector3 at) { var t = new SceneObject(name, root.Transform).Transform; t.LocalPosition = at; return t; }
        var leftPedal = Target("LeftPedal", new Vector3(-0.15f, 0.35f, 0.35f));
        var rightPedal = Target("RightPedal", new Vector3(0.15f, 0.35f, 0.35f));
        var grip = Target("Grip", new Vector3(-0.25f, 1.2f, 0.6f));
        var seat = Target("Seat", new Vector3(0, 0.95f, -0.05f));
        var look = Target("Look", new Vector3(0, 1.6f, 5f));
        var knee = Target("KneeHint", new Vector3(0, 0.8f, 2f));
        pedals.Add((leftPedal, rightPedal));

        var rig = new SceneObject("Rig", root.Transform).AddComponent<Rig>();
        Transform B(string path) => bones[path];
        const string Up = "Hips/Spine/Chest/UpperChest/";
        // The hips carry both legs, so moving them after a leg is solved would take its foot off
        // the pedal; this constraint is created ahead of the leg ones.
        var hip = new SceneObject("HipIK", rig.Transform).AddComponent<MultiParentConstraint>();
        hip.ConstrainedObject = B("Hips");
        hip.AddSource(seat);
        new SceneObject("LeftFootIK", rig.Transform).AddComponent<TwoBoneIKConstraint>()
            .Setup(B("Hips/LeftUpperLeg"), B("Hips/LeftUpperLeg/LeftLowerLeg"), B("Hips/LeftUpperLeg/LeftLowerLeg/LeftFoot"), leftPedal, knee);
        new SceneObject("RightFootIK", rig.Transform).AddComponent<TwoBoneIKConstraint>()
            .Setup(B("Hips/RightUpperLeg"), B("Hips/RightUpperLeg/RightLowerLeg"), B("Hips/RightUpperLeg/RightLowerLeg/RightFoot"), rightPedal, knee);
        new SceneObject("ChestIK", rig.Transform).AddComponent<TwoBoneIKConstraint>()
            .Setup(B(Up + "LeftShoulder/LeftUpperArm"), B(Up + "LeftShoulder/LeftUpperArm/LeftLowerArm"), B(Up + "LeftShoulder/LeftUpperArm/LeftLowerArm/LeftHand"), grip);
        var head = new SceneObject("HeadIK", rig.Transform).AddComponent<MultiAimConstraint>();
        head.ConstrainedObject = B(Up + "Neck/Head");
        head.AddSource(look);

        var builder = root.AddComponent<RigBuilder>();
        builder.Rigs.Add(rig);
        builders.Add(builder);
    }
}
