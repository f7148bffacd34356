namespace HazardRide.Platform.Tween;

/// <summary>What a <see cref="TweenAnimation"/> changes.</summary>
public enum TweenKind
{
    /// <summary>World position.</summary>
    Move,
    /// <summary>Position relative to the parent.</summary>
    LocalMove,
    /// <summary>Local scale.</summary>
    Scale,
    /// <summary>World rotation, given as Euler angles.</summary>
    Rotate,
    /// <summary>Rotation relative to the parent, given as Euler angles.</summary>
    LocalRotate,
}
