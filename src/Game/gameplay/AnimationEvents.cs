using HazardRide.Platform;

namespace HazardRide.Game;

/// <summary>A named keyframe event and the list it runs.</summary>
public sealed class AnimationEvents
{
    public string EventCallBack = "";
    public EventList? OnEventCallBack;
}
