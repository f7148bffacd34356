namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>Each time it is enabled, runs its list after <see cref="EnableDelay"/> seconds of game time.</summary>
public class EventTriggersDelay : Behaviour
{
    public float EnableDelay;
    public EventList? OnEnableEvent;

    protected override void OnEnabled() => StartRoutine(Delayed());

    private IEnumerator<object?> Delayed()
    {
        yield return new WaitSeconds(EnableDelay);
        OnEnableEvent?.Invoke();
    }
}
