namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;

/// <summary>
/// The level's reference figure that a thrown rider's ragdoll imitates: an undrawn skeleton
/// tagged "AnimationToFollow", its limbs tagged "TrackedLimb". It stands still in the rest pose
/// while the rider rides; when the rider is thrown off it starts a protective tumble (arms up
/// round the head, knees tucked, struggling for two seconds, then going limp), so the ragdoll
/// leaves the riding pose for that motion from the first moment and lies still once it lands.
/// </summary>
public static class ReferenceFigure
{
    public const string Name = "AnimationToFollow";
    public const string ReadyState = "Ready", BraceState = "Brace", TumbleState = "Tumble", LimpState = "Limp";
    public const string ThrownParameter = "Thrown";

    /// <summary>Adds the reference figure to the level being built (out of sight, below the ground) and returns it.</summary>
    public static SceneObject Add(Transform? parent = null)
    {
        var root = RiderFigure.Build(Name, parent, 1f, kit: null, (bone, o) =>
        {
            if (Array.IndexOf(RiderFigure.Limbs, bone.Name) > 0) o.Tag = "TrackedLimb";
        });
        root.Tag = RagdollJointImitation.ReferenceTag;
        root.Transform.Position = new Vector3(0f, -50f, 0f);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        root.AddComponent<ReferenceMotion>();
        return root;
    }

    private static readonly AnimatorController Controller = BuildController();

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController();
        c.AddBool(ThrownParameter);
        var rest = new FigurePose();
        foreach (var limb in RiderFigure.Limbs) rest.Turn(limb, 0f);
        var brace = Brace();
        var ready = c.AddState(ReadyState, FigurePose.Clip("Ready", true, (0f, rest), (1f, rest)));
        var toBrace = c.AddState(BraceState, FigurePose.Clip("Brace", false, (0f, rest), (0.35f, brace)));
        var tumble = c.AddState(TumbleState, Tumble(brace));
        var limp = c.AddState(LimpState, FigurePose.Clip("Limp", false, (0f, brace), (0.8f, Limp())));
        ready.AddTransition(toBrace, 0f).When(ThrownParameter, ConditionMode.If);
        toBrace.AddTransition(tumble, 0.1f).AfterExitTime(1f);
        tumble.AddTransition(limp, 0.2f).AfterExitTime(1f);
        foreach (var s in new[] { toBrace, tumble, limp }) s.AddTransition(ready, 0.2f).When(ThrownParameter, ConditionMode.IfNot);
        return c;
    }

    // Curled up: chin down, forearms crossed before the face, knees drawn up.
    private static FigurePose Brace() => new FigurePose()
        .Turn(RiderFigure.Spine, 30f)
        .Turn(RiderFigure.Head, 25f)
        .Both(RiderFigure.LeftArm, -110f, 0f, 18f)
        .Both(RiderFigure.LeftForeArm, -115f, 0f, 0f)
        .Both(RiderFigure.LeftUpLeg, -75f, 0f, -8f)
        .Both(RiderFigure.LeftLeg, 105f);

    // Given up: loosely bent, so the body lies flat and still wherever it landed.
    private static FigurePose Limp() => new FigurePose()
        .Turn(RiderFigure.Spine, 8f)
        .Turn(RiderFigure.Head, 10f)
        .Both(RiderFigure.LeftArm, -25f, 0f, -12f)
        .Both(RiderFigure.LeftForeArm, -35f)
        .Both(RiderFigure.LeftUpLeg, -20f, 0f, -6f)
        .Both(RiderFigure.LeftLeg, 30f);

    // Around the brace, each limb a little out of step with the others, dying down in two seconds.
    private static AnimationClip Tumble(FigurePose brace)
    {
        FigurePose Wave(float s) => brace.With(p => p
            .Turn(RiderFigure.Spine, 30f + 8f * s)
            .Turn(RiderFigure.Head, 25f - 10f * s)
            .Turn(RiderFigure.LeftArm, -110f + 22f * s, 0f, 18f)
            .Turn(RiderFigure.RightArm, -110f - 22f * s, 0f, -18f)
            .Turn(RiderFigure.LeftForeArm, -115f - 15f * s)
            .Turn(RiderFigure.RightForeArm, -115f + 15f * s)
            .Turn(RiderFigure.LeftUpLeg, -75f - 25f * s, 0f, -8f)
            .Turn(RiderFigure.RightUpLeg, -75f + 25f * s, 0f, 8f)
            .Turn(RiderFigure.LeftLeg, 105f + 20f * s)
            .Turn(RiderFigure.RightLeg, 105f - 20f * s));
        return FigurePose.Clip("Tumble", false, (0f, Wave(0f)), (0.4f, Wave(1f)), (0.9f, Wave(-0.6f)), (1.3f, Wave(0.3f)), (1.7f, Wave(0f)));
    }
}
