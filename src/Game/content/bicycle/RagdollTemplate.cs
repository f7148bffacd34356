namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Core;

/// <summary>
/// The rider's active ragdoll, copied when the rider is thrown off: the rider's figure with a
/// body on each of eleven limbs and a <see cref="RagdollJointImitation"/> on its root that takes
/// the rider's place and pose, and then tries to follow the level's reference figure.
/// </summary>
public static class RagdollTemplate
{
    public const string Name = "RiderRagdoll";

    /// <summary>Every limb weighs this much: 66 kg in all.</summary>
    public const int LimbMass = 6;
    /// <summary>Spring and damper of the limbs' pull towards the reference pose: enough to brace, loose enough to tumble.</summary>
    public const float Stiffness = 90f, Damping = 14f;

    /// <summary>A template of the ragdoll in the rider's outfit.</summary>
    public static Template Create() => Create(FigureKit.Rider());

    internal static Template Create(FigureKit kit) => new(Name, () => Build(kit));

    private static SceneObject Build(FigureKit kit)
    {
        var root = RagdollBody.Build(Name, 1f, kit, LimbMass, kinematic: false);
        var imitation = root.AddComponent<RagdollJointImitation>();
        imitation.bodyPartMass = LimbMass;
        imitation.Stiffness = Stiffness;
        imitation.jointAngularDamping = Damping;
        imitation.launchVelocityMultiplier = 1f;
        imitation.go = root.Transform.Find(RiderFigure.Hips)!.FindDeep(RiderFigure.Spine)!.SceneObject;
        // Hips seated where the rider's are: the ragdoll is placed at the rider and takes only its turns.
        root.Transform.Find(RiderFigure.Hips)!.LocalPosition = RiderRig.SeatedHips;
        return root;
    }
}
