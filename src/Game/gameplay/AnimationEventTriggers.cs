using HazardRide.Platform;

namespace HazardRide.Game;

/// <summary>Turns named keyframe events into event lists: the first entry with the name runs, later ones do not.</summary>
public class AnimationEventTriggers : Behaviour
{
    public AnimationEvents[] AnimationCallBacks = [];

    public void EventTrigger(string str)
    {
        foreach (var entry in AnimationCallBacks)
        {
            if (entry.EventCallBack != str) continue;
            entry.OnEventCallBack?.Invoke();
            return;
        }
    }
}
