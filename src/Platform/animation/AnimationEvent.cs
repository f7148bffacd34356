namespace HazardRide.Platform.Animation;

/// <summary>A named moment of a clip; listeners on the animator's object receive it each time playback passes it.</summary>
public sealed class AnimationEvent
{
    internal AnimationEvent(float time, string name) { Time = time; Name = name; }

    /// <summary>Clip time in seconds.</summary>
    public float Time { get; }

    /// <summary>The event's name, handed to the listeners.</summary>
    public string Name { get; }

    public override string ToString() => FormattableString.Invariant($"{Name} @ {Time:0.###} s");
}
