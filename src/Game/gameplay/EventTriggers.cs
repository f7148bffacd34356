namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>Relays the object's life cycle (created, enabled, started, disabled) to event lists.</summary>
public class EventTriggers : Behaviour
{
    public EventList? OnAwakeEvent;
    public EventList? OnEnableEvent;
    public EventList? OnStartEvent;
    public EventList? OnDisableEvents;

    protected override void OnCreate() => OnAwakeEvent?.Invoke();
    protected override void OnEnabled() => OnEnableEvent?.Invoke();
    protected override void OnStart() => OnStartEvent?.Invoke();
    protected override void OnDisabled() => OnDisableEvents?.Invoke();
}
