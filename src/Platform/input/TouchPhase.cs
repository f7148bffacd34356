namespace HazardRide.Platform.Input;

/// <summary>Where a pointer is in its life: it appears, moves or rests, and is reported once more when it lifts.</summary>
public enum TouchPhase
{
    /// <summary>The pointer went down this frame.</summary>
    Began,
    /// <summary>The pointer is down and moved since last frame.</summary>
    Moved,
    /// <summary>The pointer is down and did not move since last frame.</summary>
    Stationary,
    /// <summary>The pointer lifted this frame (reported at its last position).</summary>
    Ended,
    /// <summary>The pointer was taken away by the system (focus lost); treat like an end without a click.</summary>
    Canceled,
}
