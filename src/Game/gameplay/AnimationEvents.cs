namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Core;

/// <summary>A named keyframe event and the list it runs.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";
    public EventList? OnEventCallBack;
}
