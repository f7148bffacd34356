namespace HazardRide.Platform.Tween;

/// <summary>How a looping tween repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,
    /// <summary>Loops go forth and back: every second loop plays from the end value to the start value.</summary>
    Yoyo,
}
