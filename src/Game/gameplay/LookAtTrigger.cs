namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Mathematics;
using HazardRide.Platform.Physics;

/// <summary>A volume that turns its lookers towards a tagged object entering it, about the vertical axis only.</summary>
public class LookAtTrigger : Behaviour
{
    public string[] TriggerTags = ["Player"];
    public Transform[] Looker = [];
    public EventList? OnTriggerEnterEvent;
    public EventList? OnTriggerExitEvent;

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (!other.SceneObject.CompareTag(tag) || OnTriggerEnterEvent is null) continue;
            foreach (var looker in Looker) Turn(looker, other.Transform.Position);
            OnTriggerEnterEvent.Invoke();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var tag in TriggerTags)
            if (other.SceneObject.CompareTag(tag)) OnTriggerExitEvent?.Invoke();
    }

    private void Turn(Transform looker, Vector3 target)
    {
        var look = Quaternion.LookRotation(target - Transform.Position);
        look.x = 0f;
        look.z = 0f;
        // At ordinary frame rates the factor clamps to 1: the looker snaps to the heading.
        looker.Rotation = Quaternion.Slerp(Transform.Rotation, look.normalized, 100f * Time.DeltaTime);
    }
}
