namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;
using HazardRide.Platform.Physics;

/// <summary>
/// A volume that runs its event lists when a collider with one of its tags enters or leaves; once
/// per matching tag entry, so a tag listed twice reacts twice.
/// </summary>
public class TriggerEvents : Behaviour
{
    public string[] TriggerTags = ["Player"];
    public EventList? OnTriggerEnterEvent;
    public EventList? OnTriggerExitEvent;
    public ConditionalTriggerEvents? OnEnterConditionalEvents;
    public ConditionalTriggerEvents? OnExitConditionalEvents;

    protected override void OnTriggerEnter(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (!CheckTags(other, tag)) continue;
            OnTriggerEnterEvent?.Invoke();
            if (OnEnterConditionalEvents) OnEnterConditionalEvents!.OnEvent();
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        foreach (var tag in TriggerTags)
        {
            if (!CheckTags(other, tag)) continue;
            OnTriggerExitEvent?.Invoke();
            if (OnExitConditionalEvents) OnExitConditionalEvents!.OnEvent();
        }
    }

    public bool CheckTags(Collider other, string tag) => other.SceneObject.CompareTag(tag);

    public void AddOnEnterConditionalEvent(ConditionalTriggerEvents events) => OnEnterConditionalEvents = events;
    public void AddOnExitConditionalEvent(ConditionalTriggerEvents events) => OnExitConditionalEvents = events;
    public void RemoveOnEnterConditionalEvent() => OnEnterConditionalEvents = null;
    public void RemoveOnExitConditionalEvent() => OnExitConditionalEvents = null;
}
