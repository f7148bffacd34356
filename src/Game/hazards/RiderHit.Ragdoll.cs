namespace HazardRide.Game.Hazards;

using HazardRide.Game.Bicycle;
using HazardRide.Game.Gameplay;
using HazardRide.Platform.Mathematics;

// PENDING: the rider's ragdoll classes (RagdollJointImitation, Ragdoll) are not in the game yet.
// Until they are, the child is not released and the ragdoll is not pushed; everything else of
// every hit runs.
internal static partial class RiderHit
{
    /// <summary>Lets the hub's child figure fall as a ragdoll of its own.</summary>
    public static void ReleaseChild(GameManager hub) { }

    /// <summary>
    /// Pushes the rider's ragdoll along <paramref name="direction"/> (harder for bombs). Without a
    /// ragdoll (no ragdoll template on the bicycle) the push is dropped.
    /// </summary>
    public static void PushRagdoll(GameManager hub, Vector3 direction, bool harder)
    {
        var ragdoll = StatusOf(hub).instantiatedRagdoll;
        if (!ragdoll) return;
    }
}
