namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>Relays enable and disable to event lists; <see cref="Timescale"/> is there for scene bindings.</summary>
public class On_Enable : Behaviour
{
    public EventList? _m_ON_Enable;
    public EventList? _m_On_Disable;

    protected override void OnEnabled() => _m_ON_Enable?.Invoke();
    protected override void OnDisabled() => _m_On_Disable?.Invoke();

    /// <summary>0 pauses the game, 1 resumes it.</summary>
    public void Timescale(int i) => Time.TimeScale = i;
}
