namespace HazardRide.Game.Content.Bicycle;

using HazardRide.Game.Bicycle;
using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;

/// <summary>
/// Starts the reference figure's tumble when the rider is thrown off and brings it back to rest
/// when the rider is back, so the ragdoll always starts imitating the tumble from its beginning.
/// </summary>
public sealed class ReferenceMotion : Behaviour
{
    private Animator? animator;
    private BicycleStatus? status;

    protected override void OnStart()
    {
        animator = GetComponent<Animator>();
        status = Scenes.FindFirst<BicycleStatus>(includeInactive: true);
    }

    protected override void OnFrame()
    {
        if (animator && status) animator!.SetBool(ReferenceFigure.ThrownParameter, status!.dislodged);
    }
}
