namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Core;

/// <summary>
/// Chooses what the chase camera follows: the bicycle, the rider walking beside it, or after a
/// crash the ragdoll's hips.
/// </summary>
public sealed class TPSCamSwitch : Behaviour
{
    /// <summary>The riding figure (its hierarchy's root is the bicycle).</summary>
    public SceneObject cyclist = null!;
    /// <summary>The walking figure; may be empty.</summary>
    public SceneObject? externalCharacter;
    public BicycleCamera? bicycleCamera;
    public BicycleStatus? bicycleStatus;

    /// <summary>The ragdoll's child the camera follows after a crash.</summary>
    public const string RagdollHipsName = "mixamorig:Hips";

    protected override void OnStart()
    {
        bicycleCamera = Scenes.FindFirst<BicycleCamera>();
        bicycleStatus = Scenes.FindFirst<BicycleStatus>();
    }

    protected override void OnAfterFrame()
    {
        var cam = Required(bicycleCamera, "the chase camera (bicycleCamera)");
        if (externalCharacter)
            cam.target = externalCharacter!.ActiveInHierarchy ? externalCharacter.Transform : Bicycle();

        var status = Required(bicycleStatus, "the bicycle status (bicycleStatus)");
        if (status.dislodged && status.instantiatedRagdoll)
            cam.target = status.instantiatedRagdoll!.Transform.Find(RagdollHipsName);
        else if (!externalCharacter)
            cam.target = Bicycle();
    }

    private Transform Bicycle() => Required(cyclist, "the riding figure (cyclist)").Transform.Root;
}
