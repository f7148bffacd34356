namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;

/// <summary>
/// A volume that adopts a tagged object while it is inside (keeping its world pose) and lets it go
/// to the scene root when it leaves: a moving platform carries the rider this way.
/// </summary>
public class MakeChildEvent : Behaviour
{
    public string[] TriggerTags = ["Player"];
    public EventList? OnTriggerEnterEvent;
    public EventList? OnTriggerExitEvent;

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (!other.SceneObject.CompareTag(tag)) continue;
            other.Transform.SetParent(Transform, worldPositionStays: true);
            OnTriggerEnterEvent?.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (!other.SceneObject.CompareTag(tag)) continue;
            other.Transform.SetParent(null, worldPositionStays: true);
            OnTriggerExitEvent?.Invoke();
        }
    }
}
