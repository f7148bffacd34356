namespace HazardRide.Platform.Animation;

/// <summary>How a bone track moves between its keys.</summary>
public enum TrackInterpolation
{
    /// <summary>Straight blend between neighbouring keys (spherical for rotations).</summary>
    Linear,
    /// <summary>Cubic through the keys with slopes from the neighbours: no kinks at the keys.</summary>
    Smooth,
    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
