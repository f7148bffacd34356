namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Animation.Rigging;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The rider on the bicycle: a <see cref="RiderFigure"/> seated on the saddle, its animator
/// (riding, stopping with a foot down, pushing backwards, air time, getting off and on), a rig
/// that keeps the hands on the grips and the feet on the pedals and lets
/// <see cref="ProceduralIKHandler"/> move the hips, chest and head, and the figure that stands
/// beside the parked bicycle.
/// </summary>
public static class RiderRig
{
    public const string Name = "Rider";
    public const string FigureName = "Cyclist";
    public const string WalkerName = "RiderStanding";

    /// <summary>Where the rider's hips sit on the saddle, in the bicycle's frame.</summary>
    public static readonly Vector3 SeatedHips = new(0f, 0.99f, -0.27f);
    /// <summary>Where the standing rider's feet are after getting off: left of the bicycle, a little forward.</summary>
    public static readonly Vector3 StandingSpot = new(-0.5f, 0f, 0.1f);

    // Where the chest IK puts the head's base in the riding pose, and what the head looks at.
    private static readonly Vector3 ChestTarget = new(0f, 1.5f, 0.09f);
    private static readonly Vector3 LookTarget = new(0f, 1.6f, 8f);
    private static readonly Vector3 IdleFoot = new(-0.25f, 0.09f, -0.2f);

    /// <summary>The parts of the built rider that the bicycle's other components need.</summary>
    public readonly record struct Parts(SceneObject Rider, SceneObject Figure, SceneObject Walker);

    /// <summary>Builds the rider under the bicycle's frame.</summary>
    internal static Parts Build(Transform bike, CycleGeometry g, FigureKit kit)
    {
        var rider = new SceneObject(Name, bike);
        var figure = RiderFigure.Build(FigureName, rider.Transform, 1f, kit);
        var hips = figure.Transform.Find(RiderFigure.Hips)!;
        hips.LocalPosition = SeatedHips;
        Transform Bone(string name) => figure.Transform.FindDeep(name)!;
        Transform Point(string name, Transform parent, Vector3 at)
        {
            var t = new SceneObject(name, parent).Transform;
            t.LocalPosition = at;
            return t;
        }

        var animator = rider.AddComponent<Animator>();
        animator.Controller = Controller;

        // Evaluated in this order: hips, spine, head, then the hands and feet from where the body went.
        var rig = new SceneObject("Rig", rider.Transform).AddComponent<Rig>();
        var hipIK = new SceneObject("HipIK", rig.Transform);
        var hip = hipIK.AddComponent<MultiParentConstraint>();
        hip.ConstrainedObject = hips;
        hip.AddSource(Point("HipIKTarget", rider.Transform, SeatedHips));

        var chestIK = new SceneObject("ChestIK", rig.Transform);
        chestIK.AddComponent<TwoBoneIKConstraint>()
            .Setup(Bone(RiderFigure.Spine), Bone(RiderFigure.Neck), Bone(RiderFigure.Head), Point("ChestIKTarget", rider.Transform, ChestTarget),
                Point("ChestHint", rider.Transform, new Vector3(0f, 1.8f, 0.6f)))
            .TargetRotationWeight = 0.3f;

        var headIK = new SceneObject("HeadIK", rig.Transform);
        var head = headIK.AddComponent<MultiAimConstraint>();
        head.ConstrainedObject = Bone(RiderFigure.Head);
        head.AddSource(Point("HeadIKTarget", rider.Transform, LookTarget));

        foreach (float side in new[] { -1f, 1f })
        {
            bool left = side < 0f;
            var grip = g.handles.Transform.Find(left ? "LeftGrip" : "RightGrip")!;
            // The wrist a little above and behind the middle of the grip, so the glove closes round it.
            var wrist = Point(left ? "LeftHandTarget" : "RightHandTarget", g.handles.Transform, grip.LocalPosition + new Vector3(0f, 0.035f, -0.03f));
            new SceneObject(left ? "LeftHandIK" : "RightHandIK", rig.Transform).AddComponent<TwoBoneIKConstraint>()
                .Setup(Bone(left ? RiderFigure.LeftArm : RiderFigure.RightArm), Bone(left ? RiderFigure.LeftForeArm : RiderFigure.RightForeArm),
                    Bone(left ? RiderFigure.LeftHand : RiderFigure.RightHand), wrist,
                    Point(left ? "LeftElbowHint" : "RightElbowHint", rider.Transform, new Vector3(0.6f * side, 1.2f, -0.2f)));
        }
        var rightFootIK = new SceneObject("RightFootIK", rig.Transform);
        var leftFootIK = new SceneObject("LeftFootIK", rig.Transform);
        var leftFootIdleIK = new SceneObject("LeftFootIdleIK", rig.Transform);
        Leg(rightFootIK, 1f, Ankle("RightFootTarget", g.rPedal.Transform));
        Leg(leftFootIK, -1f, Ankle("LeftFootTarget", g.lPedal.Transform));
        Leg(leftFootIdleIK, -1f, Point("LeftFootIdleTarget", rider.Transform, IdleFoot));

        void Leg(SceneObject holder, float side, Transform target)
        {
            bool left = side < 0f;
            holder.AddComponent<TwoBoneIKConstraint>().Setup(Bone(left ? RiderFigure.LeftUpLeg : RiderFigure.RightUpLeg), Bone(left ? RiderFigure.LeftLeg : RiderFigure.RightLeg),
                Bone(left ? RiderFigure.LeftFoot : RiderFigure.RightFoot), target,
                Point(holder.Name + "KneeHint", rider.Transform, new Vector3(0.14f * side, 1.1f, 0.7f)));
        }
        var builder = rider.AddComponent<RigBuilder>();
        builder.Rigs.Add(rig);

        var walker = RiderFigure.Build(WalkerName, bike, 1f, kit);
        walker.Transform.SetLocalPositionAndRotation(StandingSpot, Quaternion.Euler(0f, 80f, 0f));
        walker.AddComponent<Animator>().Controller = StandingController;
        walker.SetActive(false);

        var anim = rider.AddComponent<CyclistAnimController>();
        anim.hipIK = hipIK;
        anim.chestIK = chestIK;
        anim.headIK = headIK;
        anim.leftFootIK = leftFootIK;
        anim.leftFootIdleIK = leftFootIdleIK;
        anim.cyclist = figure;
        anim.externalCharacter = walker;
        Tune(rider.AddComponent<ProceduralIKHandler>());
        return new Parts(rider, figure, walker);
    }

    // The ankle stands above the pedal and a little behind it, so the ball of the foot presses on it.
    private static Transform Ankle(string name, Transform pedal)
    {
        var t = new SceneObject(name, pedal).Transform;
        t.LocalPosition = new Vector3(0f, 0.075f, -0.06f);
        return t;
    }

    /// <summary>How much the body moves: visible sway with the pedalling, a lean into turns, a duck and spring on hops.</summary>
    private static void Tune(ProceduralIKHandler ik)
    {
        ik.chestIKRange = new Vector2(0.7f, 1f);
        ik.hipIKRange = new Vector2(0.85f, 1f);
        ik.headIKRange = new Vector2(0.5f, 0.9f);
        ik.hipVerticalOscillation = 4f;
        ik.hipMovementAggression = 1.5f;
        ik.hipHorizontalCounterRotation = 6f;
        ik.chestVerticalOscillation = 8f;
        ik.chestHorizontalCounterRotation = 14f;
        ik.chestMovementAggression = 20f;
        ik.centered = 0.35f;
        ik.noiseProperties = new NoiseProperties { useNoise = true, noiseRange = 0.04f, speedScale = 2f };
        ik.bodyDampingProperties = new BodyDampingProperties
        {
            useBodyDamping = true,
            chestDampAmount = 8f, chestDampTime = 12f,
            hipDampAmount = 6f, hipDampTime = 12f,
            chestCurveIn = 600f,
            impactIntensity = 1f, impactDamping = 0.2f,
        };
    }

    // ---- the animator ----

    private static readonly AnimatorController Controller = BuildController();
    private static readonly AnimatorController StandingController = BuildStandingController();

    // Seated, leaning to the bars, feet on the pedals (the rig puts hands and feet exactly in place).
    private static FigurePose Riding() => new FigurePose()
        .Turn(RiderFigure.Spine, 40f).Turn(RiderFigure.Neck, -15f).Turn(RiderFigure.Head, -10f)
        .Both(RiderFigure.LeftArm, -90f, 0f, -15f).Both(RiderFigure.LeftForeArm, -20f)
        .Both(RiderFigure.LeftUpLeg, -75f, 0f, -5f).Both(RiderFigure.LeftLeg, 80f);

    // Stopped: sitting up a little, the left foot down on the ground.
    private static FigurePose Stopped(float breath = 0f, float look = 0f) => Riding().With(p => p
        .Turn(RiderFigure.Spine, 30f + breath).Turn(RiderFigure.Head, -5f, look)
        .Turn(RiderFigure.LeftUpLeg, -15f, 0f, -14f).Turn(RiderFigure.LeftLeg, 12f));

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController();
        c.AddFloat(CyclistAnimController.SpeedParameter);
        c.AddBool(CyclistAnimController.AirborneParameter);
        var riding = Riding();
        var idle = c.AddState("Idle", FigurePose.Clip(CyclistAnimController.IdleClip, true,
            (0f, Stopped()), (1.5f, Stopped(2f, 12f)), (3f, Stopped(0f, -4f)), (4.5f, Stopped())));
        var start = c.AddState("IdleToStart", FigurePose.Clip(CyclistAnimController.IdleToStartClip, false, (0f, Stopped()), (0.45f, riding)));
        FigurePose Push(float thigh, float knee) => riding.With(p => p.Turn(RiderFigure.Spine, 35f).Turn(RiderFigure.LeftUpLeg, thigh, 0f, -12f).Turn(RiderFigure.LeftLeg, knee));
        var reverse = c.AddState("Reverse", FigurePose.Clip(CyclistAnimController.ReverseClip, true, (0f, Push(-5f, 25f)), (0.4f, Push(25f, 5f)), (0.8f, Push(-5f, 25f))));
        var crouched = riding.With(p => p.Turn(RiderFigure.Spine, 50f).Turn(RiderFigure.Head, -25f).Both(RiderFigure.LeftForeArm, -45f)
            .Both(RiderFigure.LeftUpLeg, -95f, 0f, -5f).Both(RiderFigure.LeftLeg, 110f));
        var air = c.AddState("Air", FigurePose.Clip("Air", false, (0f, riding), (0.3f, crouched)));
        var off = c.AddState(CyclistAnimController.OffBikeState, GettingOff());
        var on = c.AddState(CyclistAnimController.OnBikeState, GettingOn(GettingOffKeys()));
        var onFlipped = c.AddState(CyclistAnimController.OnBikeFlippedState, GettingOn(GettingOffKeys().Select(k => (k.Time, k.Pose.Mirrored())).ToArray()));

        const string speed = CyclistAnimController.SpeedParameter, airborne = CyclistAnimController.AirborneParameter;
        idle.AddTransition(air, 0.15f).When(airborne, ConditionMode.If);
        idle.AddTransition(start, 0.25f).When(speed, ConditionMode.Greater, 0.1f);
        idle.AddTransition(reverse, 0.25f).When(speed, ConditionMode.Less, -0.1f);
        start.AddTransition(air, 0.15f).When(airborne, ConditionMode.If);
        start.AddTransition(idle, 0.3f).When(speed, ConditionMode.Less, 0.05f).When(speed, ConditionMode.Greater, -0.05f);
        reverse.AddTransition(air, 0.15f).When(airborne, ConditionMode.If);
        reverse.AddTransition(idle, 0.3f).When(speed, ConditionMode.Greater, -0.05f);
        air.AddTransition(start, 0.25f).When(airborne, ConditionMode.IfNot).Offset = 1f;
        on.AddTransition(idle, 0.2f).AfterExitTime(1f);
        onFlipped.AddTransition(idle, 0.2f).AfterExitTime(1f);
        return c;
    }

    // From stopped on the saddle to standing beside the bicycle, facing it: the left foot down,
    // up off the saddle, the right leg over the back wheel, then standing.
    private static (float Time, FigurePose Pose)[] GettingOffKeys()
    {
        var standing = new FigurePose { HipsAt = new Vector3(StandingSpot.x, RiderFigure.StandingHipHeight, StandingSpot.z) }
            .Turn(RiderFigure.Hips, 0f, 80f).Both(RiderFigure.LeftArm, 0f, 0f, -6f).Both(RiderFigure.LeftForeArm, -12f);
        var seated = Stopped().With(_ => { }, SeatedHips);
        var footDown = seated.With(p => p.Turn(RiderFigure.Spine, 20f).Turn(RiderFigure.LeftUpLeg, -10f, 0f, -12f).Turn(RiderFigure.LeftLeg, 10f),
            new Vector3(-0.08f, 1.02f, -0.2f));
        var swing = new FigurePose { HipsAt = new Vector3(-0.3f, 1f, -0.05f) }
            .Turn(RiderFigure.Hips, 0f, 40f).Turn(RiderFigure.Spine, 25f)
            .Both(RiderFigure.LeftArm, -70f, 0f, -10f).Both(RiderFigure.LeftForeArm, -30f)
            .Turn(RiderFigure.RightUpLeg, 35f, 0f, 40f).Turn(RiderFigure.RightLeg, 60f)
            .Turn(RiderFigure.LeftUpLeg, 0f, 0f, -5f).Turn(RiderFigure.LeftLeg, 5f);
        return [(0f, seated), (0.35f, footDown), (0.75f, swing), (1.15f, standing)];
    }

    private static AnimationClip GettingOff() => FigurePose.Clip("OffBike", false, GettingOffKeys());

    // The same moves backwards: from standing beside the bicycle to the saddle.
    private static AnimationClip GettingOn((float Time, FigurePose Pose)[] off)
    {
        float end = off[^1].Time;
        var keys = off.Reverse().Select(k => (end - k.Time, k.Pose)).ToArray();
        return FigurePose.Clip("OnBike", false, keys);
    }

    private static AnimatorController BuildStandingController()
    {
        var c = new AnimatorController();
        FigurePose Stand(float sway) => new FigurePose()
            .Turn(RiderFigure.Spine, 3f, 0f, sway).Turn(RiderFigure.Head, -3f, 6f * sway)
            .Both(RiderFigure.LeftArm, 0f, 0f, -6f).Both(RiderFigure.LeftForeArm, -12f)
            .Turn(RiderFigure.LeftUpLeg, 0f, 0f, -3f - sway).Turn(RiderFigure.RightUpLeg, 0f, 0f, 3f - sway);
        c.AddState("Stand", FigurePose.Clip("Stand", true, (0f, Stand(0f)), (1.5f, Stand(1.5f)), (3f, Stand(0f))));
        return c;
    }
}
