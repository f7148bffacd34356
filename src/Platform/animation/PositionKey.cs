namespace HazardRide.Platform.Animation;

using HazardRide.Platform.Mathematics;

/// <summary>A local position of a bone at a time of a clip.</summary>
public readonly record struct PositionKey(float Time, Vector3 Value);
