namespace HazardRide.Game.Bicycle;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>
/// The passive ragdoll of a figure that rides along (the level's child): its bodies are
/// kinematic and its limb colliders off until a hazard releases it, after which it falls under
/// physics on its own. The collider on the figure's own object stays on in both states.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    /// <summary>Every body of the figure, its own included (found on first use).</summary>
    public Rigidbody[]? rigidbodies;
    /// <summary>Every collider of the figure, its own included (found on first use).</summary>
    public Collider[]? colliders;

    protected override void OnStart() => SetRagdollActive(false);

    /// <summary>True: bodies simulated and colliders on; false: bodies carried along and colliders off.</summary>
    public void SetRagdollActive(bool isActive)
    {
        if (rigidbodies is null || colliders is null)
        {
            rigidbodies = GetComponentsInChildren<Rigidbody>();
            colliders = GetComponentsInChildren<Collider>();
        }
        foreach (var rb in rigidbodies) if (rb) rb.IsKinematic = !isActive;
        foreach (var c in colliders) if (c) c.Enabled = isActive;
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = true;
    }

    /// <summary>
    /// Lets go: the animation stops, the figure leaves its parent where it is, and falls as a
    /// ragdoll, moving on at the speed of what carried it.
    /// </summary>
    public void ActivateRagdollAndUnparent()
    {
        var animator = GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
        var carrier = Transform.Parent ? Transform.Parent!.SceneObject.GetComponentInParent<Rigidbody>() : null;
        Vector3 carried = carrier && !carrier!.IsKinematic ? carrier.Velocity : Vector3.zero;
        Transform.SetParent(null, worldPositionStays: true);
        SetRagdollActive(true);
        foreach (var rb in rigidbodies!) if (rb) rb.Velocity = carried;
    }
}
