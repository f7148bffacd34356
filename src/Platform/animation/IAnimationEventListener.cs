namespace HazardRide.Platform.Animation;

/// <summary>
/// Implemented by components that react to the events of the clips their object's
/// <see cref="Animator"/> plays. Only active and enabled components are called; a listener
/// that throws is logged and the others still run.
/// </summary>
public interface IAnimationEventListener
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
