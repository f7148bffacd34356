namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>Reactions a scene attaches to a <see cref="TriggerEvents"/> at run time; they apply only while attached.</summary>
public class ConditionalTriggerEvents : Behaviour
{
    public EventList? OnTriggerEvent;

    public void OnEvent() => OnTriggerEvent?.Invoke();
}
