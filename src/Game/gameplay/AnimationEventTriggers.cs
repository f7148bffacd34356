namespace HazardRide.Game.Gameplay;

using HazardRide.Platform.Animation;
using HazardRide.Platform.Core;

/// <summary>
/// Turns named keyframe events of the object's animator into event lists: the first entry with the
/// name runs, later ones with the same name do not.
/// </summary>
public class AnimationEventTriggers : Behaviour, IAnimationEventListener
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

    public void OnAnimationEvent(AnimationEvent animationEvent) => EventTrigger(animationEvent.Name);
}
